using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The coins of a kill fly from the enemy's place on the screen to the money counter, which pops as
/// each one lands. The coins are a fixed pool of canvas images made by the level, so a busy wave
/// allocates nothing; when every coin is in the air a kill simply sends fewer. Look only: the money
/// itself is paid at the kill, by the rules.
/// </summary>
public sealed partial class CoinFlight : Component
{
    public Image[] Coins = [];
    /// <summary>Where the coins land: the coin icon of the money counter.</summary>
    public UIRect? Target;
    /// <summary>What pops when a coin lands: the money panel.</summary>
    public Transform? Pop;
    public Camera? Cam;
    public float Duration;
    /// <summary>Seconds between the coins of one kill.</summary>
    public float Stagger;
    /// <summary>How far (canvas units) the coins burst out before they head for the counter.</summary>
    public float Burst;
    public float PopScale;
    public float PopSeconds;

    [NotCopied] double[] _start = [];
    [NotCopied] Vector2[] _from = [];
    [NotCopied] Vector2[] _out = [];
    [NotCopied] bool[] _flying = [];
    [NotCopied] float _popLeft;
    [NotCopied] Vector3 _popRest = Vector3.One;
    [NotCopied] int _next;

    /// <summary>Coins in the air now.</summary>
    public int Flying { get; private set; }
    /// <summary>Coins that have reached the counter since the scene began.</summary>
    public int Landed { get; private set; }

    protected override void Start()
    {
        if (Pop != null) _popRest = Pop.LocalScale;
        Prepare();
    }

    // the pool is wired after the component is made, so its scratch arrays are sized on first use
    void Prepare()
    {
        int n = Coins.Length;
        if (_flying.Length == n) return;
        _start = new double[n];
        _from = new Vector2[n];
        _out = new Vector2[n];
        _flying = new bool[n];
        for (int i = 0; i < n; i++) Coins[i].GameObject.SetActive(false);
    }

    /// <summary>Sends <paramref name="count"/> coins from a point of the world to the counter.</summary>
    public void Launch(Vector3 world, int count)
    {
        var cam = Cam ?? Scene?.MainCamera;
        if (cam == null || Coins.Length == 0) return;
        Prepare();
        var screen = Scene!.Canvas.ScreenSize;
        if (!cam.WorldToScreen(world, screen, out var at)) return;
        float scale = Scene.Canvas.ScaleFactor;
        double now = Time.Time;
        for (int k = 0; k < count; k++)
        {
            int slot = FreeSlot();
            if (slot < 0) return;
            // a fan of directions, the same for every kill: the look must not draw from the game's random source
            float angle = 1.9f + k * 2.4f;
            _from[slot] = at;
            _out[slot] = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.6f + 0.5f) * Burst * scale;
            _start[slot] = now + k * Stagger;
            _flying[slot] = true;
            Flying++;
        }
    }

    int FreeSlot()
    {
        for (int i = 0; i < _flying.Length; i++)
        {
            int s = (_next + i) % _flying.Length;
            if (!_flying[s])
            {
                _next = s + 1;
                return s;
            }
        }
        return -1;
    }

    protected override void LateUpdate()
    {
        double now = Time.Time;
        Vector2 target = Target != null ? Target.Position : Vector2.Zero;
        for (int i = 0; i < _flying.Length; i++)
        {
            if (!_flying[i]) continue;
            float t = (float)((now - _start[i]) / Duration);
            var coin = Coins[i];
            if (t < 0f) continue;
            if (t >= 1f)
            {
                _flying[i] = false;
                Flying--;
                Landed++;
                coin.GameObject.SetActive(false);
                _popLeft = PopSeconds;
                continue;
            }
            if (!coin.GameObject.ActiveSelf) coin.GameObject.SetActive(true);
            // out to the burst point, then into the counter, faster and faster
            float e = t * t;
            Vector2 a = Vector2.Lerp(_from[i], _out[i], t);
            Vector2 b = Vector2.Lerp(_out[i], target, t);
            coin.Rect.Position = Vector2.Lerp(a, b, e);
            float s = t < 0.15f ? 0.6f + t / 0.15f * 0.4f : 1f - 0.35f * MathF.Max(0f, (t - 0.7f) / 0.3f);
            coin.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (Pop != null)
        {
            if (_popLeft > 0f)
            {
                _popLeft = MathF.Max(0f, _popLeft - Time.DeltaTime);
                float k = 1f + (PopScale - 1f) * (_popLeft / PopSeconds);
                Pop.LocalScale = new Vector3(_popRest.X * k, _popRest.Y * k, _popRest.Z);
            }
            else if (Pop.LocalScale != _popRest) Pop.LocalScale = _popRest;
        }
    }
}
