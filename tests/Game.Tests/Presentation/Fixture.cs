/*
 * Wraps a caller's scene callback as scene 0 of a headless host under a fixed seed, and supplies
 * the canvas or sounding object a test hangs its components on.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>Small headless scenes built for one behaviour at a time, with failing hooks failing the test.</summary>
internal static class Fixture
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Host(Action<Runtime> build) =>
        new(rt => rt.RegisterScene(0, build), new RuntimeOptions { RethrowErrors = true, Seed = 1 });

    public static Canvas Canvas(Runtime rt) => rt.CreateObject("canvas").AddComponent<Canvas>();

    public static AudioSource Source(Runtime rt, string name, float seconds, Node? parent = null)
    {
        var s = rt.CreateObject(name, parent).AddComponent<AudioSource>();
        // At 1000 samples a second the sample count is the length in milliseconds: 5 s gives 5000
        // samples.
        s.Clip = new AudioClip(name, new float[(int)(seconds * 1000)], 1000);
        return s;
    }
}
