using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Flies an interface image from one screen point to another in a straight line while fading it out.</summary>
public sealed class CoinFlight : Component
{
    private Vector2 _from;
    private Vector2 _to;
    private float _elapsed;
    private float _duration = 0.6f;
    private UiImage? _image;

    public bool Flying { get; private set; }

    public void Launch(Vector2 from, Vector2 to, float duration)
    {
        _from = from;
        _to = to;
        _duration = MathF.Max(0.01f, duration);
        _elapsed = 0f;
        _image = SceneObject.GetComponent<UiImage>();
        SceneObject.SetActive(true);
        Flying = true;
        Place(0f);
    }

    protected internal override void Update()
    {
        if (!Flying)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        float t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        Place(t);
        if (t >= 1f)
        {
            Flying = false;
            SceneObject.SetActive(false);
        }
    }

    private void Place(float t)
    {
        SceneObject.GetComponent<RectTransform>()!.ScreenPosition = Vector2.Lerp(_from, _to, t);
        if (_image != null)
        {
            // In-quart: stays visible for most of the flight and vanishes near the counter.
            _image.Alpha = 1f - (t * t * t * t);
        }
    }
}
