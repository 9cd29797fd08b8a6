using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>Lines of sight against what renderers draw: exact unit shapes, generated meshes by their triangles.</summary>
public class OccludersTests
{
    private static readonly Vector3 Eye = new(0, 0, -10);
    private static readonly Vector3 Target = new(0, 0, 10);

    private static MeshRenderer Shape(Runtime rt, Mesh mesh, Vector3 at, Vector3 scale, Vector3 euler, Material? mat = null, Node? parent = null)
    {
        var g = rt.CreateObject(mesh.Name, parent);
        g.Node.LocalPosition = at;
        g.Node.LocalScale = scale;
        g.Node.LocalRotation = Mathx.Euler(euler);
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat ?? new Material("solid", Color.White);
        return r;
    }

    /// <summary>A wedge 2 long (along z) whose slope rises along x, from 0 at x = 0 to 2 at x = 2: half its box is empty.</summary>
    private static Mesh Wedge()
    {
        Vector3[] v = [new(0, 0, -1), new(2, 0, -1), new(2, 0, 1), new(0, 0, 1), new(2, 2, -1), new(2, 2, 1)];
        int[] t = [0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2, 0, 3, 5, 0, 5, 4, 0, 4, 1, 3, 2, 5];
        return Mesh.Custom("wedge", v, t);
    }

    // shape, position, scale, rotation (degrees), covers the line from (0, 0, -10) to (0, 0, 10)
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        { "box", Vector3.Zero, Vector3.One, Vector3.Zero, true },
        { "box", new(0.6f, 0, 0), Vector3.One, Vector3.Zero, false },                 // just beside the line
        { "box", new(0.6f, 0, 0), Vector3.One, new(0, 45, 0), true },                 // turned, its edge reaches the line
        { "box", new(0, -1.2f, 0), new(1, 4, 1), Vector3.Zero, true },                // stretched up to the line
        { "sphere", new(0.45f, 0.45f, 0), Vector3.One, Vector3.Zero, false },         // inside its box, outside the ball
        { "sphere", new(0.3f, 0, 0), Vector3.One, Vector3.Zero, true },
        { "cylinder", new(0.4f, 0, 0.4f), Vector3.One, Vector3.Zero, true },
        { "cylinder", new(0.4f, 0.4f, 0), Vector3.One, new(90, 0, 0), false },        // lying along the line, inside its box, outside its round
        { "capsule", new(0, 0.9f, 0), Vector3.One, Vector3.Zero, true },              // the lower cap reaches down to the line
        { "capsule", new(0.4f, 0.85f, 0), Vector3.One, Vector3.Zero, false },         // beside the cap's curve
        { "plane", Vector3.Zero, Vector3.One, new(90, 0, 0), true },                  // stood up across the line
        { "plane", new(0, -0.1f, 0), Vector3.One, Vector3.Zero, false },              // lying flat under the line
        { "wedge", new(-1.5f, -0.5f, 0), Vector3.One, Vector3.Zero, true },           // through the solid half
        { "wedge", new(-0.5f, -1.5f, 0), Vector3.One, Vector3.Zero, false },          // over the slope: inside its box, outside the solid
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALine_IsCoveredOnlyByTheShapeTheRendererDraws(string shape, Vector3 at, Vector3 scale, Vector3 euler, bool covered)
    {
        using var host = Fixture.Host(_ => { });
        var rt = host.Runtime;
        var mesh = shape switch
        {
            "box" => Mesh.Box,
            "sphere" => Mesh.Sphere,
            "cylinder" => Mesh.Cylinder,
            "capsule" => Mesh.Capsule,
            "plane" => Mesh.Plane,
            _ => Wedge(),
        };
        var r = Shape(rt, mesh, at, scale, euler);
        var occ = new Occluders(rt);
        occ.Gather(Eye, Target, Target, 2f);
        Assert.Equal(covered, occ.Covered(Eye, Target));
        Assert.Equal(covered, occ.Meets(r, Eye, Target));
    }

    [Fact]
    public void SeeThroughSurfaces_HiddenOnes_ExcludedAndFlaggedOnes_AndWhatStandsOnThePoint_DoNotCover()
    {
        using var host = Fixture.Host(_ => { });
        var rt = host.Runtime;
        var occ = new Occluders(rt);
        var figure = rt.CreateObject("figure").Node;
        var tower = rt.CreateObject("tower", figure).Node;
        bool Covered(bool skipExcluded = false, bool skipFlagged = false, float nearEnd = 0f)
        {
            occ.Gather(Eye, Target, Target, 2f, exclude: figure, keep: tower, flag: g => g.Name == "loose");
            return occ.Covered(Eye, Target, nearEnd, skipExcluded, skipFlagged);
        }

        var glass = Shape(rt, Mesh.Box, new(0, 0, -5), Vector3.One, Vector3.Zero, new Material("glass", Color.White.WithAlpha(0.3f)) { Transparent = true });
        Assert.False(Covered());
        glass.Material = new Material("smoked", Color.White.WithAlpha(0.8f)) { Transparent = true };
        Assert.True(Covered());
        glass.GameObject.SetActive(false);
        Assert.False(Covered());

        // Under the excluded node: left out on request; under the kept node below it: always counted.
        var arm = Shape(rt, Mesh.Box, new(0, 0, -4), Vector3.One, Vector3.Zero, parent: figure);
        Assert.True(Covered());
        Assert.False(Covered(skipExcluded: true));
        var block = Shape(rt, Mesh.Box, new(0, 0, -3), Vector3.One, Vector3.Zero, parent: tower);
        Assert.True(Covered(skipExcluded: true));
        arm.GameObject.SetActive(false);
        block.GameObject.SetActive(false);

        // Flagged by its topmost object; and something whose near face is within a metre of the end point.
        var loose = rt.CreateObject("loose");
        Shape(rt, Mesh.Box, Vector3.Zero, Vector3.One, Vector3.Zero, parent: loose.Node);
        Assert.True(Covered());
        Assert.False(Covered(skipFlagged: true));
        loose.SetActive(false);
        Shape(rt, Mesh.Box, Target - new Vector3(0, 0, 0.4f), Vector3.One, Vector3.Zero); // its near face 0.9 m before the point
        Assert.True(Covered());
        Assert.False(Covered(nearEnd: 1f));
    }

    [Fact]
    public void TheGatheredList_KeepsWhatIsNearTheLines_AndJudgesItWhereItIsNow()
    {
        using var host = Fixture.Host(_ => { });
        var rt = host.Runtime;
        var near = Shape(rt, Mesh.Box, new(3, 0, 0), Vector3.One, Vector3.Zero);
        Shape(rt, Mesh.Box, new(20, 0, 0), Vector3.One, Vector3.Zero);
        var occ = new Occluders(rt);
        occ.Gather(Eye, Target, Eye + new Vector3(10, 0, 0), 3f);
        Assert.Equal(1, occ.Count);
        Assert.Same(near, occ[0]);
        Assert.False(occ.Covered(Eye, Target));
        near.Node.Position = Vector3.Zero; // moved into the line since the list was gathered
        Assert.True(occ.Covered(Eye, Target));
    }
}
