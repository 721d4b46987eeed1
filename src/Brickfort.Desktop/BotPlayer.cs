using System.Diagnostics;
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// The autoplayer at the controls of a session: it holds the joystick the way an input script's
/// "stick" does and presses buttons the way its "click" does, so the game sees a player and nothing else.
/// </summary>
internal sealed class BotPlayer : IBotHands
{
    readonly InputRouter _input;

    public BotPlayer(Autoplayer bot, InputRouter input)
    {
        Bot = bot;
        _input = input;
    }

    public Autoplayer Bot { get; }

    /// <summary>Ticks and bytes of the last decision, for the frame statistics.</summary>
    public long LastTicks { get; private set; }
    public long LastBytes { get; private set; }
    /// <summary>Bytes of what the game did about the decision's button press (a purchase, a tab), counted with the frame.</summary>
    public long PressBytes { get; private set; }

    public void Think(Scene? scene, float dt)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Bot.Think(scene, dt, this);
        LastTicks = Stopwatch.GetTimestamp() - start;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // the press lands after the decision, as a script's click lands before the frame: what the
        // game does about it (a window's rows refreshed) is the game's, not the decision's
        PressBytes = 0;
        if (_click is string name)
        {
            _click = null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _input.Click(name);
            PressBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // the first minute builds the read model and the ground's grid; after it a decision should make nothing
        if (scene != null && scene.Clock.Time >= FrameStats.WarmUpSeconds)
        {
            _countedBytes += LastBytes;
            _counted++;
        }
    }

    long _countedBytes, _counted;

    /// <summary>The line --stats adds for the autoplayer: its decisions after the first minute and what they allocated.</summary>
    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"bot: decisions {_counted}, alloc B/decision {(_counted > 0 ? (double)_countedBytes / _counted : 0):0.0}");

    /// <summary>The player takes over: the bot lets go of the joystick and plays no more.</summary>
    public void HandBack()
    {
        if (!Bot.Enabled) return;
        Bot.Enabled = false;
        _input.ScriptStick = Vector2.Zero;
    }

    public void Stick(Vector2 direction)
    {
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        _input.ScriptStick = direction;
    }

    string? _click;

    /// <summary>Presses the button once the decision is made (one press a frame).</summary>
    public bool Click(string button)
    {
        _click = button;
        return true;
    }
}
