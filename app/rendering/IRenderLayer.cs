namespace SnackStack.App;

/// <summary>Something the renderer draws on top of the shapes: debug views, the interface, overlays.</summary>
internal interface IRenderLayer
{
    /// <summary>Lower draws first.</summary>
    int Order { get; }

    /// <summary>Inside the 3D pass, with the scene's camera set.</summary>
    void Draw3D(RenderFrame frame);

    /// <summary>After the 3D pass, in screen pixels.</summary>
    void Draw2D(RenderFrame frame);
}
