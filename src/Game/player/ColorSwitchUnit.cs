using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Player;

/// <summary>Renderers that take the character's colour on every colour change after their first frame.</summary>
public sealed class ColorSwitchUnit : Behaviour
{
    /// <summary>One material per colour.</summary>
    public List<Material> mats = new();
    public List<MeshRenderer> mers = new();

    private PlayerColorListener _follow;

    protected override void Start()
    {
        _follow.Listen(SetColor);
    }

    protected override void OnDestroy()
    {
        _follow.Stop();
    }

    public void SetColor(StackColor sc)
    {
        var m = mats[(int)sc];
        foreach (var r in mers) r.Material = m;
    }
}
