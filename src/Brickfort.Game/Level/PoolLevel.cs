using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Fills the scene's pool while the scene is built (frames that build a scene are not part of play),
/// so the copies a busy wave needs are waiting and the first waves do not make them one by one. Runs
/// after every builder, once the templates are dressed. The counts are Level/waves.json "prewarm".
/// </summary>
public static class PoolLevel
{
    public static void Build(LevelContext ctx)
    {
        var pool = ctx.Scene.Pool;
        var counts = ctx.Level.Waves.Prewarm;

        // each wave's regular enemy: as many as the largest wave that sends it
        if (ctx.WaveRecords != null)
            for (int i = 0; i < ctx.SpawnManager.waves.Count; i++)
            {
                var enemy = ctx.SpawnManager.waves[i].enemy;
                if (enemy == null) continue;
                int most = 0;
                for (int j = 0; j < ctx.SpawnManager.waves.Count; j++)
                    if (ctx.SpawnManager.waves[j].enemy == enemy) most = Math.Max(most, ctx.SpawnManager.waves[j].maxCount);
                pool.Prewarm(enemy.GameObject, most);
            }

        // the bosses come with every fifth wave, a few at a time among the regulars
        foreach (var enemy in ctx.EnemyTemplates)
            pool.Prewarm(enemy.GameObject, counts.Bosses);

        foreach (var enemy in ctx.EnemyTemplates)
            if (enemy.partidleDestroy != null) pool.Prewarm(enemy.partidleDestroy, counts.DeathEffects);

        if (ctx.BulletPlayer != null) pool.Prewarm(ctx.BulletPlayer, counts.Bullets);
        if (ctx.BulletTurret != null) pool.Prewarm(ctx.BulletTurret, counts.Bullets);
        if (ctx.BulletArt != null) pool.Prewarm(ctx.BulletArt, counts.Bullets);

        if (ctx.MoneyParticle_5 != null) pool.Prewarm(ctx.MoneyParticle_5, counts.MoneyEffects);
        if (ctx.MoneyParticle_10 != null) pool.Prewarm(ctx.MoneyParticle_10, counts.MoneyEffects);
        if (ctx.MoneyParticle_15 != null) pool.Prewarm(ctx.MoneyParticle_15, counts.MoneyEffects);

        // debris: every laid brick of every wall can be knocked out within one debris lifetime
        var debris = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var wall in ctx.Walls)
            if (wall.BrickDestroy != null)
                debris[wall.BrickDestroy] = debris.GetValueOrDefault(wall.BrickDestroy) + wall.Transform.GetChild(WallController.ChildIndex.Slots).ChildCount;
        foreach (var (template, n) in debris) pool.Prewarm(template, n);

        // the conveyor carries a brick towards each free slot of the pallet
        if (ctx.Factory is { } factory)
        {
            var t = factory.Transform;
            pool.Prewarm(t.GetChild(FactoryController.ChildIndex.Konveer).GameObject, t.GetChild(FactoryController.ChildIndex.Pallet).ChildCount);
            if (factory.BagBrick != null) pool.Prewarm(factory.BagBrick, counts.FlyingBricks);
        }
        if (ctx.PlayerBag?.Brick is { } flying) pool.Prewarm(flying, counts.FlyingBricks);

        foreach (var art in ctx.Scene.FindComponents<ArtFiringSC>(includeInactive: true))
            if (art.Shot_Object != null) pool.Prewarm(art.Shot_Object, counts.Shells);

        ctx.Scene.Routines.Reserve(counts.Routines);
    }
}
