using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Game.Tests.Upgrades;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Allocation;

/// <summary>
/// What a played game does for the first time after its first minute, one thing after another, the
/// way the autoplayer met them in long runs: a wall's first bricks laid, a turret bought and its next
/// model, a row bought, each window type opened and closed, the bag's capacity raised, a tent and its
/// worker bought with the worker list shown and rebuilt, an artillery spot paid for and its first
/// shells. None of it may allocate: the scene made it all while it was built.
/// </summary>
public class FirstTimeAllocationTests
{
    const float Frame = SceneDriver.Frame;
    static readonly UpgradesData.StationsData S = StationRig.Data.Stations;

    [Fact]
    public void After_the_first_minute_a_played_game_s_first_purchases_windows_and_shells_allocate_nothing()
    {
        // The run plays the same each time: a frame the game allocates in allocates again in a second
        // run, while the runtime's own work on this thread (tiering a method up) lands in one or another.
        var first = new Play();
        var frames = first.Allocating;
        if (frames.Count > 0)
        {
            var again = new Play().Allocating;
            frames = frames.Where(f => again.ContainsKey(f.Key)).ToDictionary();
        }

        Assert.True(first.Reached.SetEquals(Play.Steps), "every first-time event happened: missing " + string.Join(", ", Play.Steps.Except(first.Reached)));
        Assert.True(frames.Count == 0, "frames after the first minute that allocated in both runs (step, frame: bytes): "
            + string.Join("; ", frames.Take(20).Select(f => $"{f.Value.Step}, {f.Key}: {f.Value.Bytes}")));
    }

    /// <summary>One seeded run; the frames after the first minute that allocated, with the step they were in.</summary>
    sealed class Play
    {
        public static readonly string[] Steps =
        [
            "bricks collected", "wall bricks laid", "turret bought", "turret window", "next turret model", "turret row", "units window", "bag capacity",
            "worker list", "tent bought", "worker row", "factory window", "factory row", "artillery bought",
            "first shells", "artillery window", "artillery level",
        ];

        public readonly Dictionary<int, (string Step, long Bytes)> Allocating = new();
        public readonly HashSet<string> Reached = new();

        readonly StationRig _r;
        readonly Scene _scene;
        int _frame;
        string _step = "";

        public Play()
        {
            // the log prints its lines as the game's does (into nothing here) and keeps none: a kept
            // line with a number in it is a string of its own, which the game never makes
            var log = new LogService(LogTargets.None, TextWriter.Null);
            var services = new GameServices { Log = log, Random = new RandomSource(1), Format = new NumberFormat(log), Data = new DataAssets() };
            _r = new StationRig(s =>
            {
                s.SetInt(SaveKeys.GameWaveLevel, 1); // the artillery spots are out from the second wave
                s.SetInt(SaveKeys.TutorialTipDone, 1);
                // the walls stand at 50 bricks: the top row's bricks are the ones a long run lays last
                for (int w = 0; w < 4; w++) s.SetInt(SaveKeys.WallBuildCount(w), 50);
            }, services);
            _scene = _r.Scene;
            var gc = _r.GC;
            int pillar = Array.FindIndex(gc.StolbControllers.ToArray(), p => p.Built);
            Assert.True(pillar >= 0, "a pillar stands from the start");
            var spot = _scene.FindComponents<ArtBuyController>(includeInactive: true).First(a => a.GameObject.ActiveInHierarchy && !a.Bought);

            SceneDriver.Run(_scene, 60); // the first minute: what the game makes then is its warm-up
            gc.AddMoney(100_000);

            // nobody built in the first minute: these bricks wake for the first time as they land
            var wall = gc.WallControllers.First(w => Trigger(w).Enabled && w.GameObject.ActiveInHierarchy);
            int laid = wall.Build_Count;
            var bag = _scene.FindComponent<PlayerBagController>()!;
            _step = "bricks collected";
            Stand(Zone(_scene.FindComponent<FactoryController>()!));
            Run(2.5);
            Done(bag.Count > 0);
            _step = "wall bricks laid";
            Stand(Zone(wall));
            Run(2.5);
            Done(wall.Build_Count > laid);
            Away();

            _step = "turret bought";
            Stand(gc.StolbControllers[pillar].Transform.Position + new Vector3(0, 1.5f, -2.2f));
            Run(0.5);
            Done(_r.Pillar(pillar).Lvl == 1);
            _step = "turret window";
            Run(2);
            Done(_r.Window(WindowsLevel.TurretWindowName).ActiveSelf);
            _step = "next turret model";
            Done(Click("TurretStationBuyButton") && Run(0.5) && _r.Pillar(pillar).Lvl == 2);
            _step = "turret row";
            Done(Click("TurretDamageButton") && Run(0.5));
            Away();

            OpenAt("units window", S.UnitsStation, WindowsLevel.UnitsWindowName);
            _step = "bag capacity";
            Done(Click(UnitsWindowLevel.PlayerCapacityButton) && Run(0.5));
            _step = "worker list";
            Done(Click(UnitsWindowLevel.ShowWorkersButton) && Run(0.3));
            _step = "tent bought";
            Done(Click(UnitsWindowLevel.BuyWorkerButton) && Run(1) && _scene.FindComponents<PalatkaController>().Any(t => t.buy));
            _step = "worker row";
            Done(Click(UnitsWindowLevel.WorkerCapacityButton) && Run(0.3) && Click(UnitsWindowLevel.ShowPlayersButton) && Run(0.3));
            Away();

            OpenAt("factory window", S.FactoryStation, WindowsLevel.FactoryWindowName);
            _step = "factory row";
            Done(Click("FactoryProductionButton") && Run(0.3));
            Away();

            _step = "artillery bought";
            Stand(spot.Transform.Position + new Vector3(0, 1.5f, 0));
            for (int i = 0; i < 6 * 60 && !spot.Bought; i++) Step();
            Done(spot.Bought);
            _step = "first shells";
            var piece = spot.OpenObject!.GetComponentInChildren<ArtFiringSC>()!;
            bool blasted = false;
            for (int i = 0; i < 6 * 60; i++)
            {
                Step();
                blasted |= _scene.FindComponents<BombSC>().Any();
            }
            Done(blasted);
            _step = "artillery window";
            Stand(_scene.Find(UpgradesLevel.ArtStationName(piece.ID))!.Transform.Position + new Vector3(0, 1.5f, 0));
            Run(2.2);
            Done(_r.Window(WindowsLevel.ArtWindowName).ActiveSelf);
            _step = "artillery level";
            Done(Click("ArtStationBuyButton") && Run(0.3) && Click("ArtDamageButton") && Run(0.3));
            Away();
        }

        // where the character stands to use a zone: the middle of its trigger, at standing height
        static Vector3 Zone(Component owner)
        {
            var zone = Trigger(owner).Bounds.Center;
            return new Vector3(zone.X, 1.5f, zone.Z);
        }

        static Collider Trigger(Component owner)
        {
            var colliders = new List<Collider>();
            owner.GameObject.GetComponents(colliders);
            return colliders.First(c => c.IsTrigger);
        }

        void Done(bool happened)
        {
            if (happened) Reached.Add(_step);
        }

        void Stand(Vector3 at)
        {
            _r.Character.Transform.Position = at;
            Step();
        }

        // standing on a station opens its window
        void OpenAt(string step, Vector3 station, string window)
        {
            _step = step;
            Stand(station + new Vector3(0, 1.5f, 0));
            Run(2.2);
            Done(_r.Window(window).ActiveSelf);
        }

        void Away()
        {
            _step += ", walking off";
            Stand(new Vector3(0, 1.5f, -12));
            Run(0.6);
        }

        bool Run(double seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / Frame); i < n; i++) Step();
            return true;
        }

        // a press counts with the frame it lands before, as the autoplayer's does
        bool Click(string button)
        {
            var b = _scene.Canvas.FindButton(button);
            if (b == null) return false;
            Step(b);
            return true;
        }

        void Step(Button? press = null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            press?.Click();
            _scene.Step(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _frame++;
            // the physics makes room up front for the scene's sleeping colliders and bodies too (a
            // turret model, an artillery station, a worker), so their first entry allocates nothing
            if (bytes > 0) Allocating[_frame] = (_step, bytes);
        }
    }
}
