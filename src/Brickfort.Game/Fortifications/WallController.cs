using System.Collections;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A wall site between two pillars. Children by index: 0 the slot container (slot i = child i, a laid
/// brick active while it lies there), 1 the build marker, 2 the counter label, 3 the completion effect.
///
/// Two counts: <see cref="Build_Count"/> is taken slots (rises when a carrier launches a brick, and is
/// what gets stored); <see cref="WallCount"/> and <see cref="Text_Wall_Count"/> are landed bricks and
/// always move together. The wall is complete exactly when WallCount reaches the slot count.
///
/// Enemies knock bricks out band by band from the top; the bands assume courses of 7 and 8 bricks
/// numbered from slot 0 at the bottom.
/// </summary>
public sealed partial class WallController : Component
{
    /// <summary>The wall's children by index, as the level builder lays them out.</summary>
    public static class ChildIndex
    {
        public const int Slots = 0, BuildMarker = 1, Counter = 2, CompleteEffect = 3;
    }

    /// <summary>On the first wave the wall starts complete.</summary>
    public bool StartBuy;
    /// <summary>Layers the push-out ray of a build request tests.</summary>
    public int layerPlayer;
    /// <summary>Built model of each end pillar: active only while that pillar stands.</summary>
    public GameObject? Stolb_1;
    public GameObject? Stolb_2;
    StolbController? Stolb_1_Controller;
    StolbController? Stolb_2_Controller;
    public WorldText? BuildText;
    GameObject[] BuildBox_Object = [];
    /// <summary>Per slot: a brick lies there or is on its way.</summary>
    public bool[] BuildBox_Bool = [];
    Transform[] BuildBox_Transform = [];
    /// <summary>Taken slots; the stored value.</summary>
    public int Build_Count;
    WallController? MyController;
    BoxCollider? MyCollider;
    GameObject? SpriteBuild;
    ParticleEffect? PSsys;
    Transform? MyTransform;
    public bool ObuchBool;
    public GameObject? Obj_1;
    public GameObject? Obj_2;
    /// <summary>The wall's number in its settings keys; unique per wall.</summary>
    public int Index;
    public GameObject? ObuchParent;
    PlayerBagController? PlayerBag;
    public GameObject? ObuchObject1;
    /// <summary>Debris made where a brick is knocked out.</summary>
    public GameObject? BrickDestroy;
    /// <summary>Landed bricks shown by the label.</summary>
    public int Text_Wall_Count;
    public GameController? GC;
    public GameObject? ObuchObject2;
    bool ActiveObjects;
    /// <summary>Landed bricks, compared with the slot count for completion.</summary>
    public int WallCount;

    // first slot of each destruction band, bottom up; the last band runs to the slot count
    static readonly int[] BandStarts = [0, 7, 15, 22, 30, 37, 45, 52];

    /// <summary>Slots a wall needs: the bands above read slots by fixed index up to the last band's start.</summary>
    internal static int LeastSlots => BandStarts[^1];
    const float PushOutHeight = 10f;
    const float PushOutDistance = 3f;

    readonly WaitSeconds _buildWait = new(0.05f);
    string _countKey = "";
    string _postrKey = "";
    string[] _labels = [];
    string _labelOf = "";

    public int SlotCount => BuildBox_Object.Length;

    /// <summary>Slot <paramref name="i"/>'s laid brick.</summary>
    public GameObject Slot(int i) => BuildBox_Object[i];

    public void PreLoading()
    {
        MyTransform = Transform;
        MyCollider = GetComponent<BoxCollider>();
        MyController = this;
        var t = Transform;
        if (t.ChildCount > ChildIndex.Counter) BuildText = t.GetChild(ChildIndex.Counter).GameObject.GetComponent<WorldText>();
        if (t.ChildCount > ChildIndex.CompleteEffect) PSsys = t.GetChild(ChildIndex.CompleteEffect).GameObject.GetComponent<ParticleEffect>();
        if (t.ChildCount > ChildIndex.BuildMarker) SpriteBuild = t.GetChild(ChildIndex.BuildMarker).GameObject;
        Stolb_1_Controller = Stolb_1?.GetComponentInParent<StolbController>();
        Stolb_2_Controller = Stolb_2?.GetComponentInParent<StolbController>();
        _countKey = SaveKeys.WallBuildCount(Index);
        _postrKey = SaveKeys.WallPostr(Index);
    }

    /// <param name="Lvl">The 1-based wave number; 1 on a fresh game.</param>
    public void Loading(int Lvl)
    {
        if (MyTransform == null) PreLoading();
        SlotContainer.Collect(Transform.GetChild(ChildIndex.Slots), out BuildBox_Object, out BuildBox_Transform);
        int n = BuildBox_Object.Length;
        BuildBox_Bool = new bool[n];
        // every label text the wall can show, made once, so knocking bricks out allocates nothing
        _labels = new string[n + 1];
        for (int i = 0; i <= n; i++) _labels[i] = Num(i) + " / " + Num(n);
        _labelOf = " / " + Num(n);
        WriteLabel();

        if (Lvl != 1)
        {
            ReloadVoid();
            if (Settings.HasKey(_postrKey))
            {
                Stolb_1_Controller?.ProverkaStolb();
                Stolb_2_Controller?.ProverkaStolb();
                SpriteBuild?.SetActive(false);
            }
            return;
        }
        if (StartBuy)
        {
            for (int i = 0; i < n; i++) LayAtLoading(i);
            return;
        }
        // a fresh game starts each wall part-built: a new draw from 40..49 before every slot
        for (int i = 0; i < n; i++)
        {
            int r = Random.Range(40, 50);
            if (i >= r) break;
            LayAtLoading(i);
        }
    }

    void LayAtLoading(int i)
    {
        BuildBox_Object[i].SetActive(true);
        BuildBox_Bool[i] = true;
        Build_Count++;
        BuildingProverka();
    }

    /// <summary>Back to the stored brick count, refilling the lowest slots.</summary>
    public void ReloadVoid()
    {
        if (!GameObject.ActiveSelf) return;
        int n = BuildBox_Object.Length;
        // a stored count outside the wall (an edited or damaged settings file) must not break loading
        if (Settings.HasKey(_countKey)) Build_Count = Math.Clamp(Settings.GetInt(_countKey, 0), 0, n);
        for (int i = 0; i < n; i++)
        {
            BuildBox_Object[i].SetActive(false);
            BuildBox_Bool[i] = false;
        }
        Text_Wall_Count = 0;
        WallCount = 0;
        int laid = Math.Min(Build_Count, n);
        for (int i = 0; i < laid; i++)
        {
            BuildBox_Object[i].SetActive(true);
            BuildBox_Bool[i] = true;
            Text_Wall_Count++;
            WallCount++;
        }
        WriteLabel();
    }

    /// <summary>Stores the taken slots; once per wave, before the countdown.</summary>
    public void SaveVoid() => Settings.SetInt(_countKey.Length > 0 ? _countKey : SaveKeys.WallBuildCount(Index), Build_Count);

    /// <summary>Unlocks the wall once both end pillars stand.</summary>
    public void ProverkaStolbov()
    {
        if (Stolb_1 == null || Stolb_2 == null || !Stolb_1.ActiveSelf || !Stolb_2.ActiveSelf) return;
        BuildText?.GameObject.SetActive(true);
        var zone = MyCollider ?? GetComponent<BoxCollider>();
        if (zone != null) zone.Enabled = true;
        Transform.GetChild(ChildIndex.Slots).GameObject.SetActive(true);
    }

    /// <summary>A carrier has launched a brick towards slot <paramref name="lastindex"/>.</summary>
    public void SuccesfullBuild(int lastindex)
    {
        if ((uint)lastindex >= (uint)BuildBox_Bool.Length) return;
        BuildBox_Bool[lastindex] = true;
        Build_Count++;
    }

    /// <summary>A flying brick has landed in one of this wall's slots.</summary>
    public void BuildingProverka()
    {
        Text_Wall_Count++;
        WallCount++;
        WriteLabel();
        Sfx.Play(this, SoundId.BrickLaid, Transform.Position);
        if (WallCount != BuildBox_Object.Length) return;
        Sfx.Play(this, SoundId.WallComplete, Transform.Position);

        MarkBuilt(Stolb_1_Controller);
        MarkBuilt(Stolb_2_Controller);
        Settings.SetInt(_postrKey, 1);
        if (ObuchParent != null && ObuchParent.ActiveSelf && (ObuchObject2 == null || !ObuchObject2.ActiveSelf))
            ObuchParent.SetActive(false);
        if (ObuchBool)
        {
            Obj_1?.SetActive(true);
            Obj_2?.SetActive(true);
        }
        Stolb_1_Controller?.ProverkaStolb();
        Stolb_2_Controller?.ProverkaStolb();
        SpriteBuild?.SetActive(false);
        PSsys?.Play();
    }

    void MarkBuilt(StolbController? pillar)
    {
        if (pillar == null) return;
        var walls = pillar.WallsBox;
        var built = pillar.WallBuildBool;
        for (int i = 0; i < walls.Length && i < built.Length; i++)
            if (walls[i] == this) built[i] = true;
    }

    /// <summary>One blow: knocks out one landed brick from the highest band that still has one.</summary>
    public void WallDestroyVoid()
    {
        var gc = GC ?? GameController.Instance;
        if (gc == null || !gc.Loading) return;
        int n = BuildBox_Object.Length;
        for (int band = BandStarts.Length - 1; band >= 0; band--)
        {
            int first = BandStarts[band];
            int end = band + 1 < BandStarts.Length ? BandStarts[band + 1] : n;
            if (end > n) end = n;
            ActiveObjects = false;
            for (int i = first; i < end; i++)
            {
                if (BuildBox_Object[i].ActiveSelf) { ActiveObjects = true; break; }
            }
            if (!ActiveObjects) continue;

            int victim;
            do victim = Random.Range(first, end);
            while (!BuildBox_Object[victim].ActiveSelf);

            Text_Wall_Count--;
            WallCount--;
            Build_Count--;
            WriteLabel();
            BuildBox_Object[victim].SetActive(false);
            BuildBox_Bool[victim] = false;
            if (BrickDestroy != null)
            {
                var slot = BuildBox_Transform[victim];
                Scene!.Pool.Take(BrickDestroy, slot.Position, slot.Rotation);
            }
            Sfx.Play(this, SoundId.BrickKnocked, BuildBox_Transform[victim].Position);
            return;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // the routine's first request comes after its first wait, by when the bag is known
        if (PlayerZone.Enter(this, other, nameof(BuildingIE))) PlayerBag = FindBag(other.GameObject);
    }

    protected override void OnTriggerExit(Collider other) => PlayerZone.Leave(this, other, nameof(BuildingIE));

    IEnumerator BuildingIE() => _building.Rewind();

    // a brick every step of the wait while the character stands here, the first after one wait
    [NotCopied] readonly RepeatRoutine _building;

    public WallController() => _building = new RepeatRoutine(BuildStep, _buildWait, lead: _buildWait);

    void BuildStep()
    {
        if (Build_Count < BuildBox_Object.Length) BuildVoid();
    }

    /// <summary>One build request to the character's bag, for the lowest free slot.</summary>
    public void BuildVoid()
    {
        ObuchObject1?.SetActive(false);
        int n = BuildBox_Object.Length;
        if (n == 0) return;
        int slot = LowestFree();
        PlayerBag?.BuildingZapros(BuildBox_Transform[slot], BuildBox_Object[slot], MyController ?? this, slot);

        // keep the character out of the slot being filled
        var origin = BuildBox_Transform[slot].Position + new Vector3(0, PushOutHeight, 0);
        if (Physics.Raycast(origin, new Vector3(0, -1, 0), out var hit, float.PositiveInfinity, layerPlayer)
            && hit.Collider != null && hit.Collider.GameObject.Tag == Tags.Player)
        {
            hit.GameObject.Transform.Position += new Vector3(0, 0, -PushOutDistance);
        }
    }

    /// <summary>A worker unloading here asks to give one brick, for the lowest free slot. No push-out, no tutorial step.</summary>
    public void PomoshnikZapros(PomosnikController PcC)
    {
        if (PcC == null || Build_Count >= BuildBox_Object.Length) return;
        int slot = LowestFree();
        PcC.BuildingZapros(BuildBox_Transform[slot], BuildBox_Object[slot], MyController ?? this, slot);
    }

    int LowestFree()
    {
        for (int i = 0; i < BuildBox_Bool.Length; i++)
            if (!BuildBox_Bool[i]) return i;
        return 0;
    }

    static PlayerBagController? FindBag(GameObject go) =>
        go.GetComponent<PlayerBagController>() ?? go.GetComponentInChildren<PlayerBagController>(true) ?? go.GetComponentInParent<PlayerBagController>();

    void WriteLabel()
    {
        if (BuildText == null) return;
        int n = BuildBox_Object.Length;
        // a count outside 0..n (bricks still flying in to a wall filled meanwhile) keeps its digits in the label
        if ((uint)Text_Wall_Count < (uint)_labels.Length) BuildText.Text = _labels[Text_Wall_Count];
        else BuildText.SetNumber(Text_Wall_Count, suffix: _labelOf.Length > 0 ? _labelOf : " / " + Num(n));
    }

    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
