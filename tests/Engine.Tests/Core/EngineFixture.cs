using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Engine.Tests.Core;

/// <summary>Shared log of hook calls, read as one space-separated line per step.</summary>
internal sealed class HookLog
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);

    /// <summary>Everything logged since the last take.</summary>
    public string Take()
    {
        var s = string.Join(" ", Lines);
        Lines.Clear();
        return s;
    }
}

/// <summary>Logs every lifecycle hook as "tag.Hook" (or "Hook" without a tag).</summary>
internal class Probe : Behaviour
{
    public HookLog Log = null!;
    public string Tag = "";
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnDestroyed;

    protected void Rec(string hook) => Log.Add(Tag.Length == 0 ? hook : Tag + "." + hook);

    protected internal override void Awake() => Rec("Awake"); // the builder set Log: a null here fails the test
    protected internal override void OnEnable() => Rec("OnEnable");
    protected internal override void Start() { Rec("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Rec("FixedUpdate");
    protected internal override void Update() { Rec("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Rec("LateUpdate");
    protected internal override void OnDisable() => Rec("OnDisable");
    protected internal override void OnDestroy() { Rec("OnDestroy"); OnDestroyed?.Invoke(this); }
}

internal static class EngineFixture
{
    /// <summary>A step that holds exactly one fixed step at the default 0.02 s.</summary>
    public const float Step = 0.02f;

    /// <summary>A host whose scene 0 is empty (or built by <paramref name="scene"/>), failing on any hook error.</summary>
    public static HeadlessHost Host(Action<Runtime>? scene = null, bool rethrow = true, ILog? log = null) =>
        new(rt => rt.RegisterScene(0, r => scene?.Invoke(r)),
            new RuntimeOptions { RethrowErrors = rethrow, Seed = 1, Log = log ?? new MemoryLog() });

    /// <summary>Builds an object with a probe as one build, so the probe's fields are set before its Awake.</summary>
    public static Probe AddProbe(this Runtime rt, HookLog log, string tag = "", Node? parent = null, bool active = true)
    {
        return rt.Build(() =>
        {
            var g = rt.CreateObject(tag.Length == 0 ? "probe" : tag, parent);
            var p = g.AddComponent<Probe>();
            p.Log = log;
            p.Tag = tag;
            g.SetActive(active);
            return p;
        });
    }
}
