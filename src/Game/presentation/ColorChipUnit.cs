using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// "Your colour" on a panel: a swatch of the character's colour with the colour's shape on it. It shows the
/// colour of the moment whenever its panel opens and follows every change while it is up.
/// </summary>
public sealed class ColorChipUnit : Behaviour, IColorShape
{
    public Image swatch = null!;
    public Image shape = null!;
    /// <summary>Per colour, by <see cref="StackColor"/> value: the swatch's colour, the shape's picture and its ink.</summary>
    public IReadOnlyList<Color> colors = [];
    public IReadOnlyList<Sprite> shapes = [];
    public IReadOnlyList<Color> inks = [];
    /// <summary>The character whose colour is shown; handed over by the scene.</summary>
    public PlayerUnit? pu;

    private PlayerColorListener _follow;

    protected override void OnEnable()
    {
        ShowShape(ColorShapesSetting.IsOn(Runtime));
        if (pu.Alive()) SetColor(pu!.currentColor);
    }

    protected override void Start()
    {
        _follow.Listen(pu, SetColor);
    }

    protected override void OnDestroy()
    {
        _follow.Stop();
    }

    public void SetColor(StackColor sc)
    {
        int i = (int)sc;
        if (i < colors.Count) swatch.Color = colors[i];
        if (i < shapes.Count) shape.Sprite = shapes[i];
        if (i < inks.Count) shape.Color = inks[i];
    }

    public void ShowShape(bool on)
    {
        if (shape != null) shape.GameObject.SetActive(on);
    }
}
