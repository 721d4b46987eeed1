using System.Globalization;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A counter over the character while its bag fills or empties: "n / capacity", or "MAX" once it holds
/// all it may. It shows for <see cref="ShowSeconds"/> after the last change and rides above the brick
/// stack, turned to the camera. The texts are made at the start for every capacity the bag's table can
/// reach, so neither a filling bag nor a capacity bought in the middle of play allocates.
/// </summary>
public sealed partial class BagCounter : Component
{
    public const string FullText = "MAX";

    public PlayerBagController? Bag;
    /// <summary>The character the counter floats over.</summary>
    public Transform? Follow;
    public WorldText? Text;
    /// <summary>The object that carries the text; hidden while the bag does not change.</summary>
    public GameObject? Label;
    public float ShowSeconds;
    /// <summary>Height over the character's centre when the bag is empty, and per brick row of the stack.</summary>
    public float BaseHeight;
    public float RowHeight = 0.27f;
    public int PerRow = 2;
    public float Tilt;
    public Color Usual = new(1f, 1f, 1f);
    public Color Full;

    [NotCopied] string[] _texts = [];
    [NotCopied] readonly Dictionary<int, string[]> _byCapacity = new();
    [NotCopied] int _capacity = -1;
    [NotCopied] int _last = -1;
    [NotCopied] float _left;

    public bool Showing => _left > 0f;

    /// <summary>The most the bag holds now: its upgraded capacity, or its slots if those are fewer.</summary>
    public int Capacity
    {
        get
        {
            if (Bag == null) return 0;
            return Limit(Bag.CapacityValue());
        }
    }

    // a bag never holds more than its slots
    int Limit(int cap)
    {
        int slots = Bag!.SlotCount;
        return slots > 0 ? Math.Min(cap, slots) : cap;
    }

    /// <summary>The counter's text for <paramref name="count"/> bricks in a bag that holds <paramref name="capacity"/>.</summary>
    public static string TextFor(int count, int capacity) =>
        count >= capacity ? FullText : count.ToString(CultureInfo.InvariantCulture) + " / " + capacity.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (Bag?.upgradeCapacity is { } table)
            foreach (var level in table.Levels)
                if (level != null) TextsFor(Limit(level.value));
        _last = Bag?.Count ?? 0;
        Label?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Bag == null || Text == null) return;
        int cap = Capacity;
        int n = Bag.Count;
        if (cap != _capacity)
        {
            Rebuild(cap);
            Write(n, cap);
        }
        if (n != _last)
        {
            _last = n;
            _left = ShowSeconds;
            Write(n, cap);
        }
        else if (_left > 0f) _left -= Time.DeltaTime;

        bool show = _left > 0f && (Bag.GameObject.ActiveInHierarchy);
        if (Label != null && Label.ActiveSelf != show) Label.SetActive(show);
        if (show && Follow != null && Label != null)
        {
            int rows = (n + PerRow - 1) / Math.Max(1, PerRow);
            var p = Follow.Position;
            var t = Label.Transform;
            t.Position = new Vector3(p.X, p.Y + BaseHeight + rows * RowHeight, p.Z);
            t.Rotation = MathX.Euler(Tilt, 0f, 0f);
        }
    }

    void Rebuild(int cap)
    {
        _capacity = cap;
        _texts = TextsFor(cap);
    }

    string[] TextsFor(int cap)
    {
        if (_byCapacity.TryGetValue(cap, out var texts)) return texts;
        int size = Math.Clamp(cap, 0, 10_000) + 1;
        texts = new string[size];
        for (int i = 0; i < size; i++) texts[i] = TextFor(i, cap);
        _byCapacity[cap] = texts;
        return texts;
    }

    void Write(int n, int cap)
    {
        Text!.Text = _texts[Math.Clamp(n, 0, _texts.Length - 1)];
        Text.Color = n >= cap ? Full : Usual;
    }
}
