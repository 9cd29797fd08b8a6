using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The shape of a colour drawn over a coloured surface (a block, a gate, the shirt), so colours can be told
/// apart by shape as well as by hue. The owner sets the colour; with <see cref="followsPlayer"/> it takes the
/// character's colour on every change after its first frame, as the shirt's material does.
/// </summary>
public sealed class ColorShapeUnit : Behaviour, IColorShape
{
    /// <summary>The renderer that draws the shape.</summary>
    public MeshRenderer mr = null!;
    /// <summary>One mesh per colour, by <see cref="StackColor"/> value.</summary>
    public IReadOnlyList<Mesh> shapes = [];
    /// <summary>One material per colour (the shape's ink).</summary>
    public IReadOnlyList<Material> inks = [];
    public bool followsPlayer;
    public StackColor color;

    private PlayerColorListener _follow;

    /// <summary>Before the first frame: the stored on/off choice, the colour, and the character's colour changes if it follows them.</summary>
    protected override void Start()
    {
        ShowShape(ColorShapesSetting.IsOn(Runtime));
        SetColor(color);
        if (!followsPlayer) return;
        _follow.Listen(SetColor);
    }

    protected override void OnDestroy()
    {
        _follow.Stop();
    }

    public void SetColor(StackColor sc)
    {
        color = sc;
        int i = (int)sc;
        if (mr == null) return;
        if (i < shapes.Count) mr.Mesh = shapes[i];
        if (i < inks.Count) mr.Material = inks[i];
    }

    public void ShowShape(bool on)
    {
        if (mr != null) mr.Enabled = on;
    }
}
