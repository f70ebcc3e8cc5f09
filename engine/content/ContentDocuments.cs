namespace Hearth;

/// <summary>Reads one content document of any kind from its text, as the game would; for the content check and the fuzzer.</summary>
public static class ContentDocuments
{
    /// <summary>
    /// The document read: a template prototype, a scene's roots, an asset, a clip, a controller or the layer names.
    /// A broken document throws <see cref="ContentException"/>; nothing outside the store and the library changes.
    /// </summary>
    public static object Read(ContentFile file, string text, ResourceStore store, AnimationLibrary library) => file.Kind switch
    {
        ContentKind.Template or ContentKind.Level or ContentKind.Preset => TemplateReader.ReadTemplate(file.ShownName, text, store),
        ContentKind.Scene => TemplateReader.ReadScene(file.ShownName, text, store),
        ContentKind.Asset => AssetReader.Read(file.ShownName, text, store),
        ContentKind.Clip => AnimationClipReader.Read(file.ShownName, file.Name, text),
        ContentKind.Controller => AnimatorControllerReader.Read(file.ShownName, file.Name, text, library.LoadClip),
        ContentKind.LayerFile => PhysicsLayerFile.Read(file.ShownName, text, new uint[Layers.Count]),
        _ => throw new ContentException(file.ShownName, null, null, $"no reader knows this file; content goes under {ContentFiles.KnownFolders}"),
    };
}
