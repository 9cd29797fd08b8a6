using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Player;

/// <summary>Replaces chosen material slots of one renderer with the character's colour on every colour change.</summary>
public sealed class SingleColorSwitch : Behaviour
{
    public List<Material> mats = new();
    public MeshRenderer mer = null!;
    /// <summary>The slot replaced in single mode.</summary>
    public int matSlot;
    public bool multiReplace;
    /// <summary>The slots replaced in multi mode.</summary>
    public List<int> slots = new();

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
        var arr = mer.Materials;
        if (multiReplace)
        {
            foreach (var s in slots) arr[s] = mats[(int)sc];
        }
        else arr[matSlot] = mats[(int)sc];
        mer.Materials = arr;
    }
}
