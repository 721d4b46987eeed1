using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// What the level builders share while they put the game scene together. GameScene makes one, runs
/// the builders in a fixed order (waves and HUD, player and bullets, fortifications, guns, upgrades,
/// tents, look, then the wiring of the game controller) and every builder reads what the earlier ones left here and adds its own pieces.
/// Nothing here lives past the build: the components keep their own references.
/// </summary>
public sealed class LevelContext
{
    /// <summary>
    /// Reads and checks the game's content (a fault throws <see cref="LevelDataException"/> naming file and
    /// field) and puts the scene's physics on the level's one collision table, so a test rig that builds
    /// a single piece meets by the same rules as the game.
    /// </summary>
    public LevelContext(Scene scene)
    {
        Scene = scene;
        Content = GameContent.Load(scene.Services.Data);
        Level = Content.Level;
        Level.Collisions.Apply(scene.Physics);
        PlayerStart = Level.Player.Start;
    }

    public Scene Scene { get; }
    /// <summary>Every content file, checked on its own and across files.</summary>
    public GameContent Content { get; }
    /// <summary>The level's numbers from Content/Level, checked.</summary>
    public LevelData Level { get; }
    public GameServices Services => Scene.Services;

    // ---- core (made first by GameScene) ------------------------------------------------------------
    public GameController GameController = null!;
    public SpawnManager SpawnManager = null!;
    public UpgradeManager UpgradeManager = null!;
    public UpgradeTables Upgrades = new();
    public EnemyRecordList EnemyRecords = new();
    public WaveRecordList WaveRecords = new();

    // ---- HUD (HudLevel) --------------------------------------------------------------------------------
    /// <summary>Root UI object of the canvas; every HUD and menu element hangs under it.</summary>
    public GameObject CanvasRoot = null!;
    /// <summary>The panels a restart closes (GameController.UI_Panel_Box).</summary>
    public List<GameObject> UiPanels = new();
    public GameObject? LoseMenu;

    // ---- waves and enemies (WavesLevel) ------------------------------------------------------------
    public List<EnemySpawner> Spawners = new();
    /// <summary>Enemy templates by enemy-record position: 0 the regular walker, 1..5 the bosses.</summary>
    public List<EnemyController> EnemyTemplates = new();
    /// <summary>Money effects that rise and fade where the character stands (for PlayerTrigger).</summary>
    public GameObject? MoneyParticle_5;
    public GameObject? MoneyParticle_10;
    public GameObject? MoneyParticle_15;

    // ---- player (PlayerLevel) ----------------------------------------------------------------------------
    public GameObject? PlayerRoot;
    public PlayerController? PlayerController;
    public PlayerTrigger? PlayerTrigger;
    /// <summary>Where the character starts (Level/player.json); a rig may move it before the player is built.</summary>
    public Vector3 PlayerStart;

    // ---- bullets (BulletsLevel) --------------------------------------------------------------------------
    /// <summary>Bullet templates: the character's, the turrets' and the artillery muzzle shot's.</summary>
    public GameObject? BulletPlayer;
    public GameObject? BulletTurret;
    public GameObject? BulletArt;

    // ---- fortifications (FortificationsLevel) --------------------------------------------------------
    /// <summary>Pillars P0..P5 in array order; GameController restores them at start-up.</summary>
    public List<StolbController> Pillars = new();
    /// <summary>Walls W0..W3 in array order; restored at start-up, saved every wave, reloaded on restart.</summary>
    public List<WallController> Walls = new();
    /// <summary>The brick factory (workers load there).</summary>
    public FactoryController? Factory;
    /// <summary>The bag on the character's back.</summary>
    public PlayerBagController? PlayerBag;
    /// <summary>Objects shown from the second wave on (GameController.ArtBox).</summary>
    public List<GameObject> ArtBox = new();

    // ---- weapons (WeaponsLevel) ------------------------------------------------------------------------
    /// <summary>
    /// Per pillar (index = pillar number = turret ID): its turret model container, the pillar's child
    /// <see cref="StolbController.ChildTurretModels"/>. Child k is the turret of station level k + 1,
    /// all inactive at level 0.
    /// </summary>
    public List<GameObject> TurretModelContainers = new();
    /// <summary>Per pillar: its ten turrets, model 1 first.</summary>
    public List<TurelController[]> Turrets = new();
    /// <summary>The artillery purchase spots, in ID order; both are in <see cref="ArtBox"/>.</summary>
    public List<ArtBuyController> ArtSpots = new();
    /// <summary>Per artillery ID: the piece (the spot's OpenObject, inactive until bought).</summary>
    public List<GameObject> ArtPieces = new();
    /// <summary>Per artillery ID: the piece's model container; child k is the model of station level k + 1, child 0 shown.</summary>
    public List<GameObject> ArtModelContainers = new();
    /// <summary>Per spot: the artillery ID of its piece (also the ID its station must carry).</summary>
    public List<int> ArtIDs = new();
    /// <summary>
    /// Per artillery ID: an empty object beside the piece, revealed with it (the spot's OpenObject_Trigger):
    /// the place for the piece's upgrade station.
    /// </summary>
    public List<GameObject> ArtStationSlots = new();

    // ---- upgrade windows (WindowsLevel) ------------------------------------------------------------
    /// <summary>The four upgrade windows, their strips and the units window's empty list area; made before the stations.</summary>
    public WindowsLevel.Windows? Windows;

    // ---- tents and workers (TentsLevel) ------------------------------------------------------------
    public PalatkaManager? PalatkaManager;
    /// <summary>The workers in tent order; each is inactive until its tent is bought.</summary>
    public List<PomosnikController> Workers = new();
}
