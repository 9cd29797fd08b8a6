namespace TowerRunner.Game.Scene.Player;

/// <summary>The player part of the game scene: the character and the track objects it meets.</summary>
public static class PlayerPart
{
    public static void Build(SceneContext ctx)
    {
        var m = new PlayerMaterials();
        var sounds = new PlayerSounds(ctx.Runtime);
        var tile = PlayerFinish.BonusTile(m);
        ctx.PlayerTemplates = PlayerTrackTemplates.Build(m, sounds, tile);
        var pu = PlayerRig.Build(ctx, m, sounds, PlayerTrackTemplates.PulseFx());
        PlayerRig.BuildSuperBar(ctx);
        PlayerRig.BuildInput(ctx, pu);
        PlayerFinish.Build(ctx, m, tile);
    }
}
