using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Knows the upgrade windows by type. <see cref="Show"/> pops a window up in 0.45 s (wide and low,
/// narrow and tall, at rest); <see cref="Hide"/> closes the current one in 0.225 s. The current
/// window is forgotten as soon as it starts closing.
/// <para>
/// <see cref="UIWindowLoading.Stop"/> kills every tween of the scene, these sequences included. A
/// window caught half-way is settled at once (<see cref="SettleKilled"/>): an opening one stands at
/// full size, a closing one finishes closing, so nothing stays half-drawn on screen.
/// </para>
/// </summary>
public sealed partial class UIController : Component
{
    [ThreadStatic] static UIController? _instance;
    public static UIController? Instance { get => _instance; private set => _instance = value; }

    /// <summary>One window the controller can open.</summary>
    public sealed class UIWindow
    {
        public enum Type { Turret = 0, Art = 1, Factory = 2, Units = 3 }

        public Type type;
        /// <summary>The root that is scaled, activated and deactivated; its panel sits on it or below it.</summary>
        public GameObject? window;
    }

    public List<UIWindow> windows = new();
    public GameObject? currentWindow;

    static readonly Vector3 OpenStep1 = new(1.2f, 0.8f, 1f);
    static readonly Vector3 OpenStep2 = new(0.9f, 1.1f, 1f);
    static readonly Vector3 CloseStep1 = new(0.8f, 1.2f, 1f);
    static readonly Vector3 CloseStep2 = new(1.1f, 0.9f, 1f);
    const float OpenStepSeconds = 0.15f;
    const float CloseStepSeconds = 0.075f;

    /// <summary>A window's running opening or closing, kept so a global kill can be settled.</summary>
    struct Moving
    {
        public GameObject Root;
        public Sequence Sequence;
        public bool Opening;
    }

    // room for every window opening or closing at once, so the first window opened makes nothing
    [NotCopied] readonly List<Moving> _moving = new(8);

    /// <summary>What a window's opening and closing do when they end, made once per window: windows open and close all game long.</summary>
    sealed class Ends
    {
        public readonly Action Opened;
        public readonly Action Closed;

        public Ends(UIController owner, GameObject root)
        {
            var t = root.Transform;
            Opened = () =>
            {
                owner.Forget(root, kill: false);
                t.LocalScale = Vector3.One;
            };
            Closed = () =>
            {
                owner.Forget(root, kill: false);
                t.LocalScale = Vector3.Zero;
                root.SetActive(false);
            };
        }
    }

    [NotCopied] readonly Dictionary<GameObject, Ends> _ends = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        foreach (var w in windows)
            if (w.window.Exists()) EndsOf(w.window!);
    }

    Ends EndsOf(GameObject root)
    {
        if (!_ends.TryGetValue(root, out var ends)) _ends[root] = ends = new Ends(this, root);
        return ends;
    }

    /// <summary>Opens the first window of that type and makes it current; a window already current stays on screen.</summary>
    public void Show(UIWindow.Type _type)
    {
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (w.type != _type) continue;
            var root = w.window;
            if (!root.Exists()) return;
            Open(root!);
            return;
        }
    }

    public GameObject? GetCurrentWindow() => currentWindow;

    /// <summary>Closes the current window, if there is one.</summary>
    public void Hide()
    {
        var root = currentWindow;
        if (!root.Exists()) return;
        currentWindow = null;
        Sfx.Play(this, SoundId.WindowClose);
        var t = root!.Transform;
        Forget(root, kill: true);
        t.LocalScale = Vector3.One;
        var seq = ThreeSteps(t, CloseStep1, CloseStep2, Vector3.Zero, CloseStepSeconds);
        seq.OnComplete(EndsOf(root).Closed);
        _moving.Add(new Moving { Root = root, Sequence = seq, Opening = false });
        // a closing window no longer holds the keys' focus
        if (root.GetComponent<FocusScope>() is { } scope) scope.Enabled = false;
    }

    /// <summary>
    /// Closes that window as walking away from its station does, with nothing else of the walk: the
    /// station's zone still holds the player and stays as it is. A window left on screen under a later
    /// one closes too, and the later one stays current.
    /// </summary>
    public void HideWindow(GameObject root)
    {
        var current = currentWindow;
        currentWindow = root;
        Hide();
        if (!ReferenceEquals(current, root)) currentWindow = current;
    }

    // a window opens and closes through two overshoot scales to its end scale, each step the same length
    Sequence ThreeSteps(Transform t, Vector3 first, Vector3 second, Vector3 end, float seconds)
    {
        var tw = Scene!.Tweens;
        return tw.Sequence()
            .Append(tw.ScaleTo(t, first, seconds))
            .Append(tw.ScaleTo(t, second, seconds))
            .Append(tw.ScaleTo(t, end, seconds));
    }

    void Open(GameObject root)
    {
        var t = root.Transform;
        // a closing still under way would deactivate the window it is now opening
        Forget(root, kill: true);
        currentWindow = root;
        Sfx.Play(this, SoundId.WindowOpen);
        t.LocalScale = Vector3.Zero;
        root.SetActive(true);
        var seq = ThreeSteps(t, OpenStep1, OpenStep2, Vector3.One, OpenStepSeconds);
        seq.OnComplete(EndsOf(root).Opened);
        _moving.Add(new Moving { Root = root, Sequence = seq, Opening = true });
        if (root.GetComponent<FocusScope>() is { } scope) scope.Enabled = true;
    }

    /// <summary>
    /// After every tween was killed: a window that was opening stands open, one that was closing is
    /// closed. Without this a closing window, no longer current, would stay half-scaled on screen
    /// until its type was shown again.
    /// </summary>
    public void SettleKilled()
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var m = _moving[i];
            if (m.Sequence.IsPlaying) continue;
            _moving.RemoveAt(i);
            if (!m.Root.Exists()) continue;
            if (m.Opening) m.Root.Transform.LocalScale = Vector3.One;
            else
            {
                m.Root.Transform.LocalScale = Vector3.Zero;
                m.Root.SetActive(false);
            }
        }
    }

    void Forget(GameObject root, bool kill)
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_moving[i].Root, root)) continue;
            if (kill) _moving[i].Sequence.Kill();
            _moving.RemoveAt(i);
        }
    }
}
