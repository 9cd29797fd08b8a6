using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>
/// One stack block: loose on the track (kinematic, trigger), then in a tower, or destroyed. Listens to the
/// player's fever events from its first frame until destroyed.
/// </summary>
public sealed class StackUnit : Behaviour
{
    public StackColor color;
    /// <summary>The colour the character carries on this block's row; taken during fever mode.</summary>
    public StackColor parentColor;
    public RigidBody rb = null!;
    public Collider col = null!;
    /// <summary>The parts that show the colour.</summary>
    public List<MeshRenderer> meshes = new();
    /// <summary>One material per colour, by <see cref="StackColor"/> value.</summary>
    public List<Material> materials = new();
    /// <summary>The colour's shape on the block's faces; it follows every colour change.</summary>
    public ColorShapeUnit? shape;
    /// <summary>Effect shown when the block is lost.</summary>
    public StackFX sur = null!;
    /// <summary>Effect shown when the block is collected.</summary>
    public StackFX sua = null!;
    /// <summary>The visible body.</summary>
    public GameObject real = null!;
    public BoopUnit bu = null!;
    public BoopUnit nbu = null!;
    /// <summary>Height the block takes in the tower, m.</summary>
    public float height;
    /// <summary>Already knocked up by a bounce volume.</summary>
    public bool boinked;
    /// <summary>In a tower: fever recolouring and further contacts leave it alone.</summary>
    public bool added;
    /// <summary>The colour saved when fever mode recoloured the block.</summary>
    public StackColor colorCache = StackColor.Red;

    private PlayerUnit? _listening;

    /// <summary>Before the first frame: angular speed cap, own colour, fever events.</summary>
    protected override void Start()
    {
        if (rb != null) rb.MaxAngularVelocity = 0.5f;
        SetColor(color);
        _listening = PlayerUnit.instance;
        if (_listening.Alive())
        {
            _listening!.powerUpStarted += PowerUpStarted;
            _listening.powerUpEnded += PowerUpEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening == null) return;
        _listening.powerUpStarted -= PowerUpStarted;
        _listening.powerUpEnded -= PowerUpEnded;
        _listening = null;
    }

    public void SetColor(StackColor sc)
    {
        color = sc;
        var m = materials[(int)sc];
        foreach (var r in meshes) r.Material = m;
        shape?.SetColor(sc);
    }

    public void OnStackAdded()
    {
        sua?.GameObject.SetActive(true);
        added = true;
    }

    public void OnStackRemoved()
    {
        real?.SetActive(false);
        sur?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Fever started: a loose block takes its row colour, keeping its own for later. A second start (a
    /// pickup met during a fever) keeps the row colour, so the block still shows it after the fever.
    /// </summary>
    public void PowerUpStarted()
    {
        if (added) return;
        colorCache = color;
        SetColor(parentColor);
    }

    /// <summary>
    /// Fever ended: a loose block takes back the colour it kept. The finish line raises this without a
    /// fever too; a block that never saw one then takes the cache's starting colour, Red (only blocks
    /// behind the finish line are loose by then).
    /// </summary>
    public void PowerUpEnded()
    {
        if (added) return;
        SetColor(colorCache);
    }
}
