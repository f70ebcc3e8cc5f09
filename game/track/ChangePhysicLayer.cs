using Hearth;

/// <summary>A volume that moves whatever enters it to one physics layer and, when it leaves, to another.</summary>
public class ChangePhysicLayer : Component
{
    [SerializeField]
    private int _layerInner;

    [SerializeField]
    private int _layerOut;

    public int LayerInner => _layerInner;

    public int LayerOut => _layerOut;

    protected override void OnTriggerEnter(Collider other) => Apply(other.SceneObject, _layerInner);

    protected override void OnTriggerExit(Collider other) => Apply(other.SceneObject, _layerOut);

    private void Apply(SceneObject target, int layer)
    {
        if ((uint)layer > 31)
        {
            Log.Error($"ChangePhysicLayer '{SceneObject.Name}': layer {layer} is not a physics layer (0 to 31); '{target.Name}' keeps layer {target.Layer}.");
            return;
        }

        target.Layer = layer;
    }
}
