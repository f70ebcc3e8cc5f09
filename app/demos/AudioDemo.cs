using System.Numerics;
using Hearth;
using Tamsel;

namespace SnackStack.App;

/// <summary>
/// Music looping in the "Music" group and a pick-up pop every second in "Default"; the global layer is muted at 3 s
/// and unmuted at 5 s. The log says what each sound's source is set to, so a headless run can be read like a listen.
/// </summary>
public sealed class AudioDemo : IDemo
{
    public string Name => "audio";

    public string Description => "framework audio: music in the Music group, a pop every second in Default, global mute from 3 s to 5 s";

    public void Build(EngineHost host)
    {
        // A demo runs without the start-up scene, so it stands up the three audio services the way start-up would.
        if (AudioGroupManager.Instance == null)
        {
            new SceneObject("AudioGroupManager").AddComponent<AudioGroupManager>();
        }

        if (AudioSettingsManager.Instance == null)
        {
            new SceneObject("AudioSettingsManager").AddComponent<AudioSettingsManager>();
        }

        if (AudioStreamManager.Instance == null)
        {
            new SceneObject("AudioStreamManager").AddComponent<AudioStreamManager>();
        }

        DemoScenery.Camera(new Vector3(0, 4f, -7f), new Vector3(0, 1f, 2f));
        DemoScenery.Track(20f, 8f);
        ShapeRenderer speaker = DemoScenery.Shape("Speaker", ShapeKind.Sphere, new Vector3(0, 1.2f, 2f), new Vector3(1.2f), Color.FromHex("#F2C14E"));
        speaker.SceneObject.AddComponent<AudioDemoDriver>();
    }
}
