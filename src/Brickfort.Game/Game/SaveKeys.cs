namespace Brickfort.Game;

/// <summary>
/// Every key the game keeps in the settings store. The texts are stored progress: never change a
/// literal, not even the odd underscores ("Wall_Postr" has none before the index, the wave and
/// player keys end in one although nothing follows).
/// </summary>
public static class SaveKeys
{
    public const string Money = "Money";
    public const string GameWaveLevel = "GameWaveLevel_";
    public const string PlayerCapacity = "PlayerCapacity_";
    public const string PlayerDamage = "PlayerDamage_";
    public const string FactoryProductionSpeedLvl = "FactoryProductionSpeedLvl_";
    public const string FactoryOutputCapacityLvl = "FactoryOutputCapacityLvl_";
    /// <summary>1 once the first-steps tip has ended (all steps done, or the first wave cleared).</summary>
    public const string TutorialTipDone = "Tutorial_Tip_Done";

    // the literals the composed keys are made of
    internal const string OpenSuffix = "_Open";
    internal const string CostSuffix = "_Cost";
    internal const string LvlSuffix = "_Lvl";
    internal const string WorkerCapacityPrefix = "WorkerCapacity_";
    internal const string GunTurretSpeedPrefix = "GunTurretSpeedLvl_";
    internal const string GunTurretDamagePrefix = "GunTurretDamageLvl_";
    internal const string GunArtSpeedPrefix = "GunArtSpeedLvl_";
    internal const string GunArtDamagePrefix = "GunArtDamageLvl_";
    internal const string TurretStationPrefix = "TurretStation_";

    // the numbered keys are read at every window refresh and purchase: made once per number
    static readonly NumberedKey WallBuildCountKeys = new("Wall_Build_Count_", "");
    static readonly NumberedKey WallPostrKeys = new("Wall_Postr", "");
    static readonly NumberedKey GunTurretSpeedKeys = new(GunTurretSpeedPrefix, "_");
    static readonly NumberedKey GunTurretDamageKeys = new(GunTurretDamagePrefix, "_");
    static readonly NumberedKey GunArtSpeedKeys = new(GunArtSpeedPrefix, "_");
    static readonly NumberedKey GunArtDamageKeys = new(GunArtDamagePrefix, "_");
    static readonly NumberedKey TurretStationLvlKeys = new(TurretStationPrefix, LvlSuffix);
    // a worker's ID is its tent's number in decimal: a tent bought in the middle of play finds its key made
    static readonly NumberedKey WorkerCapacityKeys = new(WorkerCapacityPrefix, "_");

    public static string WallBuildCount(int index) => WallBuildCountKeys.For(index);
    public static string WallPostr(int index) => WallPostrKeys.For(index);
    public static string Open(string objectName) => objectName + OpenSuffix;
    public static string Cost(string objectName) => objectName + CostSuffix;
    public static string Lvl(string objectName) => objectName + LvlSuffix;
    public static string WorkerCapacity(string workerId) =>
        WorkerCapacityKeys.TryFor(workerId, out var made) ? made : WorkerCapacityPrefix + workerId + "_";
    public static string GunTurretSpeedLvl(int id) => GunTurretSpeedKeys.For(id);
    public static string GunTurretDamageLvl(int id) => GunTurretDamageKeys.For(id);
    public static string GunArtSpeedLvl(int id) => GunArtSpeedKeys.For(id);
    public static string GunArtDamageLvl(int id) => GunArtDamageKeys.For(id);
    /// <summary>The level of pillar station <paramref name="id"/>: <see cref="Lvl"/> of its name, "TurretStation_" + id.</summary>
    public static string TurretStationLvl(int id) => TurretStationLvlKeys.For(id);

    /// <summary>
    /// A key made from an object's name (<see cref="Open"/>, <see cref="Cost"/>), kept while the name
    /// stays the same: a purchase spot stores its remaining price at every coin paid, and a key made
    /// anew each time would be a string per coin.
    /// </summary>
    public struct NamedKey(Func<string, string> make)
    {
        string? _name, _key;

        public string For(string objectName)
        {
            if (!ReferenceEquals(_name, objectName))
            {
                _name = objectName;
                _key = make(objectName);
            }
            return _key!;
        }
    }

    /// <summary>Keys of one kind by number, made up front for the small numbers a level uses; others are made at each call.</summary>
    sealed class NumberedKey
    {
        readonly string _prefix, _suffix;
        readonly string[] _made = new string[64];

        public NumberedKey(string prefix, string suffix)
        {
            _prefix = prefix;
            _suffix = suffix;
            for (int n = 0; n < _made.Length; n++) _made[n] = prefix + Num(n) + suffix;
        }

        public string For(int n) => (uint)n < (uint)_made.Length ? _made[n] : _prefix + Num(n) + _suffix;

        /// <summary>The key made up front for a number written as <paramref name="digits"/> (plain decimal, as <see cref="Num"/> writes it), if there is one.</summary>
        public bool TryFor(string digits, out string key)
        {
            key = "";
            if (digits.Length is 0 or > 2 || (digits.Length == 2 && digits[0] == '0')) return false;
            int n = 0;
            foreach (char ch in digits)
            {
                if (ch is < '0' or > '9') return false;
                n = n * 10 + (ch - '0');
            }
            if (n >= _made.Length) return false;
            key = _made[n];
            return true;
        }
    }

    // a key is the same on every device locale: plain decimal, minus sign if negative
    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
