/// <summary>How an autoplaying bot plays: to win, or recklessly, into what kills.</summary>
public enum AutoplayMode
{
    Win = 0,
    Lose = 1,
}
