namespace Hearth;

/// <summary>A named state of a layer: a clip, a 1D blend, or nothing (the layer lets the layers below show).</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, BlendTree1D? blend = null, float speed = 1f)
    {
        if (clip != null && blend != null)
        {
            throw new ArgumentException($"State '{name}' plays either a clip or a blend, not both.");
        }

        Name = name;
        Clip = clip;
        Blend = blend;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public BlendTree1D? Blend { get; }

    public float Speed { get; }

    public bool IsEmpty => Clip == null && Blend == null;

    /// <summary>Whether the state starts over at its end (an empty state counts as looping).</summary>
    public bool Loops
    {
        get
        {
            if (Clip != null)
            {
                return Clip.Loop;
            }

            if (Blend != null)
            {
                foreach (var child in Blend.Children)
                {
                    if (!child.Clip.Loop)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }
}
