namespace Hearth;

/// <summary>A drawn thing's cached answer to <see cref="DrawnPose.SourceOf"/>, looked up again only when it may have changed.</summary>
internal struct DrawnPoseSource
{
    private Rigidbody? _body;
    private int _stamp;
    private bool _known;

    public Rigidbody? Get(Transform transform)
    {
        int stamp = DrawnPose.SourceStamp;
        if (!_known || _stamp != stamp)
        {
            _body = DrawnPose.SourceOf(transform);
            _stamp = stamp;
            _known = true;
        }

        return _body;
    }
}
