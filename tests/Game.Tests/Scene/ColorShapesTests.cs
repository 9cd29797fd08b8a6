/*
 * Checks that a colour's shape and its on/off setting reach the objects that wear it. The scene
 * tests build a real level with `GameSceneFixture`, bring it to the start screen, change a colour
 * or the setting, and then compare each `ColorShapeUnit`'s current mesh or visibility with what is
 * expected. Shape tables, icons, palette and inks are indexed by the integer value of
 * `StackColor`, so the tests rely on these sharing one order. The last test needs no scene: it
 * measures the meshes from `ShapeDecals.OnBox` directly, using the geometry helpers at the end.
 */
using System.Numerics;
using System.Reflection;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>Each colour's shape on blocks, gates, the shirt and the tutorial's "your colour", and the switch that hides them.</summary>
public class ColorShapesTests
{
    private static readonly StackColor[] Colours = [StackColor.Red, StackColor.Green, StackColor.Blue, StackColor.Yellow];

    [Fact]
    public void EveryColour_WearsItsOwnShape_OnBlocksGatesTheShirtAndTheTutorialChip()
    {
        // Tutorial progress 0 makes the run open its first panel, which holds the colour chip
        // looked up below.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.tutorial, 0));
        fx.ReachStartScreen();
        var p = fx.Player;
        var m = new PlayerMaterials();
        var templates = PlayerTrackTemplates.Build(m, new PlayerSounds(fx.Rt), PlayerFinish.BonusTile(m));
        var away = new Vector3(0, -500, 0); // clear of every trigger
        var block = fx.Rt.Spawn(templates.NormalStack, away, Quaternion.Identity).GetComponent<StackUnit>()!;
        var fat = fx.Rt.Spawn(templates.FatStack, away, Quaternion.Identity).GetComponent<StackUnit>()!;
        var gate = fx.Rt.Spawn(templates.ColorSwitcher, away, Quaternion.Identity).GetComponent<SwitchColorUnit>()!;
        var shirt = p.GameObject.GetComponentsInChildren<ColorShapeUnit>().Single(u => u.followsPlayer);
        fx.Host.Step(0f);
        fx.Level.OnPlay(); // tutorial panel 0 opens: "your colour"
        fx.Host.Step(0f);
        var chip = fx.Rt.FindComponents<ColorChipUnit>().Single(c => c.GameObject.ActiveInHierarchy);

        // `Add` returns false for a mesh that is already in the set, so two colours sharing a
        // block shape fail at the second one.
        var seen = new HashSet<Mesh>();
        foreach (var c in Colours)
        {
            block.SetColor(c);
            fat.SetColor(c);
            gate.SetColor(c);
            p.SetColor(c);
            int i = (int)c;
            // `Assert.Same` asks for the very mesh instance in the unit's own table at this
            // colour's index, so an equal-looking copy would not pass.
            Assert.Same(block.shape!.shapes[i], block.shape.mr.Mesh);
            Assert.Same(fat.shape!.shapes[i], fat.shape.mr.Mesh);
            Assert.Same(gate.shape!.shapes[i], gate.shape.mr.Mesh);
            Assert.Same(shirt.shapes[i], shirt.mr.Mesh);
            Assert.Same(ShapeDecals.Icons[i], chip.shape.Sprite);
            Assert.Equal(PlayerMaterials.Palette[i], chip.swatch.Color);
            Assert.True(seen.Add(block.shape.mr.Mesh), $"{c} shares its shape with another colour");
        }
        // The shape is drawn in an ink that stands out from the colour under it.
        Assert.All(Colours, c => Assert.True(Contrast(PlayerMaterials.Palette[(int)c], PlayerMaterials.InkColors[(int)c]) > 0.25f, $"{c}"));
    }

    [Fact]
    public void TheTowerAndItsShapes_TakeTheGatesColour_AndTheShirtsShapeFollows()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        // The tower must hold blocks before the gate is met: `Assert.All` passes on an empty list,
        // so the check on the stacks would otherwise test nothing.
        fx.GiveTower(3);
        var shirt = fx.Player.GameObject.GetComponentsInChildren<ColorShapeUnit>().Single(u => u.followsPlayer);
        var gate = fx.Rt.FindComponents<SwitchColorUnit>().First(g => g.GameObject.ActiveInHierarchy);
        // Setting the gate's colour by hand fixes the expected index, whatever colour the level
        // gave it.
        gate.color = StackColor.Blue;

        // Hands the gate straight to the collector instead of running the player into it, so the
        // outcome depends on neither steering nor physics.
        fx.Player.GameObject.GetComponentInChildren<StackCollectorUnit>()!.Dispatch(gate.GameObject);

        Assert.All(fx.Player.stacks, su => Assert.Same(su.shape!.shapes[(int)StackColor.Blue], su.shape.mr.Mesh));
        Assert.Same(shirt.shapes[(int)StackColor.Blue], shirt.mr.Mesh);
    }

    [Fact]
    public void SwitchedOff_EveryShapeHidesAtOnce_TheChoiceIsStoredOutsideTheProgressKeys_AndTheNextLevelKeepsIt()
    {
        // A level past the sparse first ones, so there are plenty of blocks and gates to hide.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.currentLevel, 8));
        fx.ReachStartScreen();
        var shapes = fx.Rt.FindComponents<ColorShapeUnit>();
        // Guards the `Assert.All` checks that follow, which would pass without testing anything if
        // the level held no shapes.
        Assert.True(shapes.Count > 50, $"only {shapes.Count} shapes in a built level");
        Assert.True(ColorShapesSetting.IsOn(fx.Rt)); // on for a fresh player
        Assert.All(shapes, s => Assert.True(s.mr.Enabled));

        ColorShapesSetting.Set(fx.Rt, false);

        Assert.All(fx.Rt.FindComponents<ColorShapeUnit>(), s => Assert.False(s.mr.Enabled));
        // The fallback of 1 differs from the expected 0, so a choice that was never written fails
        // here instead of passing by default.
        Assert.Equal(0, fx.Store.GetInt(ColorShapesSetting.Key, 1));
        // Reads the value of each public static field of `PC`, constants included. The cast
        // requires them to be strings; a public static field of another type would throw here.
        var progressKeys = typeof(PC).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();
        // Pins the number of progress keys, so adding or removing one in `PC` means updating this
        // count too.
        Assert.Equal(14, progressKeys.Count);
        Assert.DoesNotContain(ColorShapesSetting.Key, progressKeys);

        // A reload builds every block, gate and shirt afresh: they read the stored choice.
        fx.Level.OnRestart();
        fx.Host.Step();
        fx.ReachStartScreen();
        Assert.All(fx.Rt.FindComponents<ColorShapeUnit>(), s => Assert.False(s.mr.Enabled));
        // `Toggle` returns the new state: the stored choice was off, so it must report true.
        Assert.True(ColorShapesSetting.Toggle(fx.Rt));
        Assert.All(fx.Rt.FindComponents<ColorShapeUnit>(), s => Assert.True(s.mr.Enabled));
    }

    [Fact]
    public void TheSettingsPanelsSwitch_HidesTheShapesOfTheLevelOnScreen_AndShowsThemAgain()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        Assert.True(fx.Rt.FindByName("SettingsButton")!.GetComponent<Button>()!.Click());
        fx.Host.Step();
        // Walks down the panel's children by name, so renaming or moving a node on this path
        // breaks the lookup.
        var toggle = fx.Rt.FindByName("SettingsPanel")!.Node.Find("Panel")!.Find("ShapesRow")!.Find("Switch")!.GameObject.GetComponent<Button>()!;

        Assert.True(toggle.Click());
        // No frame is stepped between the click and this check, so the click itself has to hide
        // the shapes.
        Assert.All(fx.Rt.FindComponents<ColorShapeUnit>(), s => Assert.False(s.mr.Enabled));
        Assert.False(ColorShapesSetting.IsOn(fx.Rt));

        Assert.True(toggle.Click());
        Assert.All(fx.Rt.FindComponents<ColorShapeUnit>(), s => Assert.True(s.mr.Enabled));
    }

    // size of the box, faces
    [Theory]
    [InlineData(0.864f, 0.47f, 0.864f, (int)ShapeDecals.Faces.All)]
    [InlineData(0.5f, 0.55f, 0.3f, (int)(ShapeDecals.Faces.Front | ShapeDecals.Faces.Back))]
    public void AShapeOnABox_LiesJustOverTheFace_AndFacesOutward(float x, float y, float z, int faceMask)
    {
        var faces = (ShapeDecals.Faces)faceMask;
        var size = new Vector3(x, y, z);
        // Puts the base of the box at y = 0 rather than its middle: a height of 0.47 gives a
        // centre at 0.235. Positions below are taken relative to this point.
        var centre = new Vector3(0, y / 2, 0);
        int faceCount = BitCount((int)faces);
        foreach (var mesh in ShapeDecals.OnBox(size, centre, faces))
        {
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            var normals = new HashSet<Vector3>();
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                // The engine's front face: (c − a) × (b − a) points out of the box, along the face it lies on.
                var n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
                // The triangle's midpoint, seen from the centre of the box, decides which face the
                // triangle belongs to.
                var outward = Outward((a + b + c) / 3f - centre, size);
                Assert.True(Vector3.Dot(n, outward) > 0.999f, $"{mesh.Name}: triangle {i / 3} faces {n}, its face {outward}");
                // Collects the exact axis direction rather than the computed normal, whose
                // rounding could make one face count as several.
                normals.Add(outward);
                foreach (var q in new[] { a, b, c })
                {
                    // Distance of the corner beyond the face's plane. On the top of a box 0.47
                    // high the plane is 0.235 above the centre, so a corner at 0.235 + `Lift`
                    // leaves exactly `Lift`.
                    float over = Vector3.Dot(q - centre, outward) - Vector3.Dot(size / 2, Vector3.Abs(outward));
                    Assert.InRange(over, ShapeDecals.Lift * 0.99f, ShapeDecals.Lift * 1.01f);
                    // Inside the face, clear of its edges.
                    var across = Vector3.Abs(q - centre) * (Vector3.One - Vector3.Abs(outward));
                    // The multiplication by one minus the outward axis zeroed that axis, so only
                    // the two directions along the face are compared with the half size.
                    Assert.True(across.X <= size.X / 2 && across.Y <= size.Y / 2 && across.Z <= size.Z / 2, $"{mesh.Name}: {q} off the face");
                }
            }
            // Each requested face must carry at least one triangle and no other face may: front
            // and back alone must give 2 directions.
            Assert.Equal(faceCount, normals.Count);
        }
    }

    /// <summary>
    /// Finds the face a point belongs to as a signed unit axis. Dividing by the size first matters
    /// on boxes that are not cubes: on 0.5 × 0.55 × 0.3, the point (0.2, 0, 0.16) gives ratios 0.4,
    /// 0 and 0.53 and so lies on the Z face, although its X is larger. Ties go to X, then Y.
    /// </summary>
    private static Vector3 Outward(Vector3 p, Vector3 size)
    {
        var r = new Vector3(p.X / size.X, p.Y / size.Y, p.Z / size.Z);
        var a = Vector3.Abs(r);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(r.X), 0, 0);
        if (a.Y >= a.Z) return new Vector3(0, MathF.Sign(r.Y), 0);
        return new Vector3(0, 0, MathF.Sign(r.Z));
    }

    private static int BitCount(int v) => System.Numerics.BitOperations.PopCount((uint)v);

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, taken straight from the colour
    /// components without gamma conversion. Alpha plays no part.
    /// </summary>
    private static float Luminance(TowerRunner.Engine.Core.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// A plain difference of brightness, not a ratio, and the same in either order. Pure red
    /// against pure blue gives 0.2126 − 0.0722 = 0.14, which would miss the 0.25 asked of the inks,
    /// however different the hues look.
    /// </summary>
    private static float Contrast(TowerRunner.Engine.Core.Color a, TowerRunner.Engine.Core.Color b) => MathF.Abs(Luminance(a) - Luminance(b));
}
