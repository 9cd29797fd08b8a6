/*
 * Checks when trigger contacts begin, persist and end as colliders are moved, stopped or given a
 * listener late. Each test places boxes in a fresh PhysicsFixture, attaches a Recorder to the
 * sides that should hear, and advances fixed steps. The Recorder stamps every log line with the
 * fixture's step number, so the expected strings fix both the order of the calls and the exact
 * step of each.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Engine.Tests.Physics;

// The trigger pass looks again only at what moved and tracks only pairs someone hears: these cases would go
// wrong if a side that stayed put were trusted when it should not be.
public class TriggerPassTests
{
    [Fact]
    public void AStaticTriggerMovedOntoABodyAtRestEntersItAndMovedAwayExitsIt()
    {
        var f = new PhysicsFixture();
        var still = f.Box("still", new Vector3(0, 0.5f, 0));
        f.Body(still.GameObject, kinematic: true);
        f.Record(still.GameObject);
        var gate = f.Box("gate", new Vector3(0, 0.5f, 10), trigger: true);
        f.Steps(3);
        Assert.Empty(f.Log);

        // Only the gate moves, while the body stays at rest. Three steps have run, so the overlap
        // must be found on step 4; the next move follows step 6, which puts the exit on step 7.
        gate.Node.Position = new Vector3(0, 0.5f, 0.3f);
        f.Steps(3);
        gate.Node.Position = new Vector3(0, 0.5f, -10);
        f.Steps(3);

        Assert.Equal(["still enter gate@4", "still exit gate@7"], f.Log);
    }

    [Fact]
    public void ABodyThatStopsOnATriggerKeepsItsContactAndLeavesItWhenItMovesOn()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, -5));
        f.Body(mover.GameObject, kinematic: true);
        f.Record(mover.GameObject);
        f.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        f.Steps(2);

        mover.Node.Position = new Vector3(0, 0.5f, 0);
        f.Steps(20); // at rest inside: no new calls while nothing moves
        Assert.Equal(["mover enter zone@3"], f.Log);
        Assert.Equal(1, f.Rt.Physics.ContactCount);

        // The count stands at 2 + 20 = 22 steps, so the exit is due on step 23, a contact kept
        // through the whole rest.
        mover.Node.Position = new Vector3(0, 0.5f, 5);
        f.Steps(1);
        Assert.Equal(["mover enter zone@3", "mover exit zone@23"], f.Log);
    }

    [Fact]
    public void OverlapsNobodyHearsAreNotTrackedAndAListenerAddedLaterHearsTheNextEnter()
    {
        var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0, 0.5f, 0), trigger: true);
        f.Body(a.GameObject, kinematic: true);
        var b = f.Box("b", new Vector3(0, 0.5f, 5), trigger: true);
        f.Steps(2);
        // At z 4.6 the unit boxes overlap by 0.6, yet the contact count must stay 0 because
        // neither object has a Recorder.
        a.Node.Position = new Vector3(0, 0.5f, 4.6f);
        f.Steps(2);
        Assert.Equal(0, f.Rt.Physics.ContactCount);

        // Joining after the colliders were placed: the pair is tracked from the next step on.
        f.Record(b.GameObject);
        // Neither box has moved since the overlap began, so the new listener alone must bring the
        // pair in, on step 5.
        f.Steps(1);
        Assert.Equal(["b enter a@5"], f.Log);
        a.Node.Position = new Vector3(0, 0.5f, -5);
        f.Steps(1);
        Assert.Equal(["b enter a@5", "b exit a@6"], f.Log);
    }

    [Fact]
    public void TwoMovingBodiesMeetOnceWhicheverOfThemIsOlder()
    {
        var f = new PhysicsFixture();
        var older = f.Box("older", new Vector3(-3, 0.5f, 0), trigger: true);
        f.Body(older.GameObject, kinematic: true).Velocity = new Vector3(2, 0, 0);
        var newer = f.Box("newer", new Vector3(3, 0.5f, 0));
        f.Body(newer.GameObject, kinematic: true).Velocity = new Vector3(-2, 0, 0);
        f.Record(older.GameObject);
        f.Record(newer.GameObject);
        // The centres start 6 apart and close at 4 units per second: the boxes touch after about
        // 1.25 s and part after about 1.75 s, well within the 3 seconds.
        f.Seconds(3f);

        // Both objects record, so one meeting gives two enters and two exits; a pair handled once
        // from each side would double that.
        Assert.Equal(2, f.Log.Count(l => l.Contains(" enter ")));
        Assert.Equal(2, f.Log.Count(l => l.Contains(" exit ")));
        Assert.Equal(0, f.Rt.Physics.ContactCount);
    }
}
