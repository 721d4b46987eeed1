using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Builds the three bullet templates (the character's, the turrets' and the artillery muzzle shot's)
/// and the cleaner volumes beyond the map's edges that end a bullet that misses, from the bullets and
/// cleaners of Level/player.json. Runs right after the player's builder, whose gun takes its bullet
/// here, and before the guns, which take theirs from the context.
/// </summary>
public static class BulletsLevel
{
    public static void Build(LevelContext ctx)
    {
        var d = ctx.Level.Player;
        var colours = ctx.Level.Palette;
        var bullets = d.Bullets;
        ctx.BulletPlayer = BulletTemplate("Bullet_Player", OwnerBullet.Player, bullets.Player, colours.Coin, bullets, ctx.Upgrades);
        ctx.BulletTurret = BulletTemplate("Bullet_Turret", OwnerBullet.Turret, bullets.Turret, colours.TurretBullet, bullets, ctx.Upgrades);
        ctx.BulletArt = BulletTemplate("Bullet_Art", OwnerBullet.Art, bullets.Art, colours.ArtBullet, bullets, ctx.Upgrades);
        if (ctx.PlayerController != null) ctx.PlayerController.Bullet_Object = ctx.BulletPlayer;
        BuildCleaners(ctx.Scene, ctx.Level.Ground, d.Cleaners);
    }

    static GameObject BulletTemplate(string name, OwnerBullet owner, PlayerData.BulletData data, Color color, PlayerData.BulletsData all, UpgradeTables tables)
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = Tags.Bullet;
        t.Layer = GameLayers.Bullet;
        var col = t.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = data.Radius + all.TriggerMargin;
        // kinematic: moved by the bullet itself, but seen as moving by the trigger zones it passes
        var rb = t.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // drawn as a ball stretched along its flight
        float across = Both(data.Radius);
        AddMesh(t, PrimitiveMesh.Sphere, new Material(name, color), new Vector3(across, across, Both(across)));
        var ahead = t.CreateChild("ForwardPos");
        ahead.Transform.LocalPosition = new Vector3(0f, 0f, all.AheadDistance);
        var b = t.AddComponent<BulletController>();
        b.owner = owner;
        b.Speed = data.Speed;
        b.ForwardPos = ahead.Transform;
        b.upgradeDamage = tables.PlayerDamage;
        b.upgradeDamageTurret = tables.TurretDamage;
        b.upgradeDamageArt = tables.ArtDamage;
        return t;
    }

    /// <summary>Walls of cleaner volume around, above and under the map: a bullet that misses ends in one.</summary>
    static void BuildCleaners(Scene scene, GroundData g, PlayerData.CleanersData d)
    {
        var min = new Vector3(-g.HalfWidth - d.Margin, d.Bottom, g.SouthEdge - d.Margin);
        var max = new Vector3(g.HalfWidth + d.Margin, d.Top, g.NorthEdge + d.Margin);
        float thick = d.Thickness, half = thick * 0.5f;
        var c = (min + max) * 0.5f;
        var span = max - min + new Vector3(Both(thick));
        Cleaner(scene, "BulletCleaner_North", new Vector3(c.X, c.Y, max.Z + half), new Vector3(span.X, span.Y, thick));
        Cleaner(scene, "BulletCleaner_South", new Vector3(c.X, c.Y, min.Z - half), new Vector3(span.X, span.Y, thick));
        Cleaner(scene, "BulletCleaner_East", new Vector3(max.X + half, c.Y, c.Z), new Vector3(thick, span.Y, span.Z));
        Cleaner(scene, "BulletCleaner_West", new Vector3(min.X - half, c.Y, c.Z), new Vector3(thick, span.Y, span.Z));
        Cleaner(scene, "BulletCleaner_Sky", new Vector3(c.X, max.Y + half, c.Z), new Vector3(span.X, thick, span.Z));
        Cleaner(scene, "BulletCleaner_Underground", new Vector3(c.X, min.Y - half, c.Z), new Vector3(span.X, thick, span.Z));
    }

    static void Cleaner(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var go = scene.CreateObject(name, position);
        go.Layer = GameLayers.Default;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<BulletCleaner>();
    }
}
