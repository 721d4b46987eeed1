using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/hud.json: where the HUD, the settings menu and the lose screen sit on the canvas.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HudData : ILevelRecord
{
    public const string File = "hud.json";

    public required float TopBandHeight, BottomBandHeight, SliderInset;
    public required RectData MoneyPanel, CoinIcon, MoneyText, WaveText, WaveSlider, Timer, EnemyComing, LevelClear;
    public required RectData SettingsButton, SettingsBox, SettingsTitle, DeleteButton, CloseButton, LoseTitle, RestartButton;
    public required RectData MusicLabel, MusicSlider, EffectsLabel, EffectsSlider, MuteButton;
    public required RectData ConfirmBox, ConfirmText, ConfirmDeleteButton, CancelDeleteButton;

    public void Check(LevelCheck c)
    {
        c.Positive("topBandHeight", TopBandHeight);
        c.Positive("bottomBandHeight", BottomBandHeight);
        foreach (var field in typeof(HudData).GetFields())
            if (field.GetValue(this) is RectData r)
            {
                string name = char.ToLowerInvariant(field.Name[0]) + field.Name[1..];
                if (r.Anchor == null && (r.AnchorMin == null || r.AnchorMax == null))
                    c.Fail(name, "expected \"anchor\", or both \"anchorMin\" and \"anchorMax\"");
                c.NotNegative(name + ".fontSize", r.FontSize);
            }
    }
}

/// <summary>A canvas rect: anchors as shares of the parent (<see cref="Anchor"/> sets both corners), pivot, position from the anchor, size added to the anchors' span.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RectData
{
    public Vector2? Anchor, AnchorMin, AnchorMax;
    public required Vector2 Pivot, At, Size;
    /// <summary>Canvas units; 0 where the rect holds no text.</summary>
    public float FontSize;

    public Vector2 Min => AnchorMin ?? Anchor ?? Vector2.Zero;
    public Vector2 Max => AnchorMax ?? Anchor ?? Vector2.Zero;
}
