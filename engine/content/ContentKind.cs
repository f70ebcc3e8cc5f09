namespace Hearth;

/// <summary>What a file under the content folder is, by the folder it lies in.</summary>
public enum ContentKind
{
    /// <summary>A .json file outside every known folder: nothing reads it.</summary>
    Unknown,

    /// <summary>templates/: object templates.</summary>
    Template,

    /// <summary>levels/: whole level templates, built and stepped by the content check.</summary>
    Level,

    /// <summary>presets/: track-piece templates that levels are made from, built like levels.</summary>
    Preset,

    /// <summary>scenes/: scene documents.</summary>
    Scene,

    /// <summary>assets/: settings assets.</summary>
    Asset,

    /// <summary>animation/clips/.</summary>
    Clip,

    /// <summary>animation/controllers/.</summary>
    Controller,

    /// <summary>physics/layers.json: layer names and the collision matrix.</summary>
    LayerFile,
}
