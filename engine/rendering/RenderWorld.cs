namespace Hearth;

/// <summary>What there is to draw: the enabled shapes and cameras of the running engine.</summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<ShapeRenderer> _shapes = [];
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Bumped when a static shape comes or goes, so merged static geometry is rebuilt.</summary>
    public int StaticVersion { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public static RenderWorld Of() => EngineHost.Require().GetOrAddSystem<RenderWorld>();

    internal void Add(ShapeRenderer shape)
    {
        _shapes.Add(shape);
        if (shape.SceneObject.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Remove(ShapeRenderer shape)
    {
        int i = _shapes.IndexOf(shape);
        if (i < 0)
        {
            return;
        }

        // Order does not matter for drawing: swap-remove keeps this O(1).
        _shapes[i] = _shapes[^1];
        _shapes.RemoveAt(_shapes.Count - 1);
        if (shape.SceneObject.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);
}
