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

    public static string WallBuildCount(int index) => "Wall_Build_Count_" + Num(index);
    public static string WallPostr(int index) => "Wall_Postr" + Num(index);
    public static string Open(string objectName) => objectName + OpenSuffix;
    public static string Cost(string objectName) => objectName + CostSuffix;
    public static string Lvl(string objectName) => objectName + LvlSuffix;
    public static string WorkerCapacity(string workerId) => WorkerCapacityPrefix + workerId + "_";
    public static string GunTurretSpeedLvl(int id) => GunTurretSpeedPrefix + Num(id) + "_";
    public static string GunTurretDamageLvl(int id) => GunTurretDamagePrefix + Num(id) + "_";
    public static string GunArtSpeedLvl(int id) => GunArtSpeedPrefix + Num(id) + "_";
    public static string GunArtDamageLvl(int id) => GunArtDamagePrefix + Num(id) + "_";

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

    // a key is the same on every device locale: plain decimal, minus sign if negative
    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
