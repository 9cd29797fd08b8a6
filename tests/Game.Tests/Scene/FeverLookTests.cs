/*
 * Drives the real play scene to check what fever shows and what raises the damage flash. Each test
 * builds its own fixture, reaches the start screen, starts play and runs three frames before it
 * acts, then steps further frames so the scene can react before labels, materials and particles
 * are read. Fever is started and ended directly through SuperBarUnit.instance, a static that is
 * read only after the fixture exists.
 */
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What fever looks like in the real scene, and which flash belongs to what.</summary>
public class FeverLookTests
{
    [Fact]
    public void AFeverStart_SaysFeverModeOnce_AndTheNoticeShowsTheTimeLeft()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);

        SuperBarUnit.instance.StartSuper();
        fx.Host.Steps(2);

        Assert.True(fx.Player.stackPowerUI.ActiveInHierarchy);
        var shown = fx.Rt.FindComponents<Label>()
            .Where(l => l.GameObject.ActiveInHierarchy && l.Color.A > 0 && l.Text.Contains("FEVER", StringComparison.OrdinalIgnoreCase))
            .Select(l => l.Text).ToList();
        Assert.Equal(["FEVER MODE!"], shown);
        // Compared to one decimal: a bar drained to 0.96 in these two frames still counts as full.
        Assert.Equal(1f, SuperBarUnit.instance.disChargeBar.FillAmount, 1);
    }

    [Fact]
    public void TheFeveredRunner_Burns_InSolidSelfLitFire_AndItsClothesGlowUntilTheFeverEnds()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        var p = fx.Player;
        var shirt = p.GameObject.GetComponentInChildren<ColorSwitchUnit>()!;
        // The first material's value stands for the whole outfit: the last assert compares it with
        // every entry in mats, so they must all start equal.
        float before = shirt.mats[0].Emissive;

        SuperBarUnit.instance.StartSuper();
        fx.Host.Advance(0.5f);

        var look = p.superStack.GetComponentsInChildren<MeshRenderer>();
        // A see-through glow over the figure washed it out: the fever look is opaque.
        Assert.All(look, r => Assert.False(r.Material!.Transparent, r.GameObject.Name));
        // Flames are told by glow and strict colour order: (1, 0.5, 0.1) counts, pure white does
        // not.
        var fire = look.Where(r => r.Material!.Emissive >= 0.9f && r.Material.Color.R > r.Material.Color.G && r.Material.Color.G > r.Material.Color.B).ToList();
        Assert.True(fire.Count >= 6, $"{fire.Count} flames");
        Assert.All(shirt.mats, m => Assert.True(m.Emissive > before + 0.3f, m.Name));
        var embers = p.superStack.GetComponentInChildren<ParticleEffect>()!;
        Assert.True(embers.Particles.Length > 10, $"{embers.Particles.Length} embers");

        SuperBarUnit.instance.EndSuper();
        // The glow gets one frame to go, and is compared without tolerance.
        fx.Host.Step();
        Assert.False(p.superStack.ActiveInHierarchy);
        Assert.All(shirt.mats, m => Assert.Equal(before, m.Emissive));
    }

    [Fact]
    public void BlocksJoining_LeaveTheDamageFlashAlone_ALostBlockFlashesIt()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        var flash = DMGFX.instance.fx;
        var rest = DMGFX.instance.to;

        fx.GiveTower(4);
        // Checked after every frame, since a flash that rose and faded would escape a single check
        // at the end.
        for (int i = 0; i < 10; i++)
        {
            fx.Host.Step();
            Assert.Equal(rest, flash.Color);
        }

        fx.Player.RemoveStack();
        fx.Host.Step();
        Assert.True(flash.Color.A > rest.A + 0.2f, $"flash alpha {flash.Color.A}");
    }
}
