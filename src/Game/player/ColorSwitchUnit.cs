using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Player;

/// <summary>Renderers that take the character's colour on every colour change after their first frame.</summary>
public sealed class ColorSwitchUnit : Behaviour
{
    /// <summary>One material per colour.</summary>
    public List<Material> mats = new();
    public List<MeshRenderer> mers = new();

    private PlayerUnit? _listening;

    protected override void Start()
    {
        _listening = PlayerUnit.instance;
        if (_listening.Alive()) _listening!.masterColorSet += SetColor;
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.masterColorSet -= SetColor;
        _listening = null;
    }

    public void SetColor(StackColor sc)
    {
        var m = mats[(int)sc];
        foreach (var r in mers) r.Material = m;
    }
}
