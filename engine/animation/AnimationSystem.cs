namespace Hearth;

/// <summary>
/// Steps every enabled <see cref="Animator"/> once per frame at the tween point of the loop (after the every-frame
/// hooks, routines and tweens, before the late hooks), and holds the loaded animation content.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _stepping;
    private bool _hasGaps;

    /// <summary>After the tween engines (which may move objects the animation then overrides).</summary>
    public override int Order => 500;

    public AnimationLibrary Library { get; } = new();

    public int AnimatorCount
    {
        get
        {
            int n = 0;
            foreach (var a in _animators)
            {
                if (a != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public static AnimationSystem Of() => EngineHost.Require().GetOrAddSystem<AnimationSystem>();

    public override void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
        _stepping = true;
        try
        {
            // Animators enabled during the pass (by a reach handler) wait for the next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                Animator? animator = _animators[i];
                if (animator == null)
                {
                    continue;
                }

                try
                {
                    animator.Step(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // A broken reach handler costs one animator its frame, not the game loop.
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _stepping = false;
            if (_hasGaps)
            {
                _animators.RemoveAll(a => a == null);
                _hasGaps = false;
            }
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0)
        {
            return;
        }

        if (_stepping)
        {
            _animators[i] = null;
            _hasGaps = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }
}
