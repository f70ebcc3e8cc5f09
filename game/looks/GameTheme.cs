using Hearth;

/// <summary>The colours of one level theme: the road, the background gradient and the holes.</summary>
public class GameTheme : Asset
{
    public Color RoadColor = Color.White;

    public Color GradientStartColor = Color.White;

    public Color GradientEndColor = Color.White;

    public Color HoleColor = Color.Black;
}
