using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Fills the scene's pool while the scene is built (frames that build a scene are not part of play),
/// so the copies a busy wave needs are waiting and the first waves do not make them one by one. Runs
/// after every builder, once the templates are dressed. Enemies and their effects are counted from the
/// wave records; the other counts are Level/waves.json "prewarm".
/// </summary>
public static class PoolLevel
{
    public static void Build(LevelContext ctx)
    {
        var pool = ctx.Scene.Pool;
        var counts = ctx.Level.Waves.Prewarm;

        // every enemy template, its death effect and its coin effect as many times as the waves that send
        // it can have out at once (a wave releases its maxCount in all, and each death plays both effects)
        var most = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        void Need(GameObject? template, int n)
        {
            if (template != null) most[template] = Math.Max(most.GetValueOrDefault(template), n);
        }
        ctx.SpawnManager.EachWaveSends((enemy, maxCount) =>
        {
            Need(enemy.GameObject, maxCount);
            Need(enemy.partidleDestroy, maxCount);
            Need(ctx.PlayerTrigger?.MoneyTemplate(enemy.MoneyPlus), maxCount);
        });
        void Fill(GameObject? template)
        {
            if (template != null) pool.Prewarm(template, most.GetValueOrDefault(template));
        }

        // made in this order (the regulars by wave, then the bosses), as the copies run their frames in it
        foreach (var wave in ctx.SpawnManager.waves) Fill(wave.enemy?.GameObject);
        foreach (var enemy in ctx.EnemyTemplates) Fill(enemy.GameObject);
        foreach (var enemy in ctx.EnemyTemplates) Fill(enemy.partidleDestroy);

        if (ctx.BulletPlayer != null) pool.Prewarm(ctx.BulletPlayer, counts.Bullets);
        if (ctx.BulletTurret != null) pool.Prewarm(ctx.BulletTurret, counts.Bullets);
        if (ctx.BulletArt != null) pool.Prewarm(ctx.BulletArt, counts.Bullets);

        Fill(ctx.MoneyParticle_5);
        Fill(ctx.MoneyParticle_10);
        Fill(ctx.MoneyParticle_15);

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
        ctx.Scene.Tweens.Reserve(counts.Tweens);
    }
}
