using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Keeps an open upgrade window off the builder. Where the screen is wide enough for the window and
/// some room beside it, the window keeps its place at the right edge and the camera slides over, so
/// the builder stands in the middle of the room left of it; on a narrow (portrait) screen the window
/// moves up under the HUD band, over the wall line, and the builder stays in the lower half. Closing
/// the window puts both back. Look only.
/// </summary>
public sealed partial class WindowRoom : Component
{
    public UIController? UI;
    public CameraFit? Fit;
    /// <summary>The HUD's top band, canvas units: a window moved up sits just under it.</summary>
    public float TopBand;
    /// <summary>Canvas units that must stay free beside a window for the builder; less than this and the window moves up.</summary>
    public float MinRoom;

    [NotCopied] GameObject? _moved;
    [NotCopied] Vector2 _anchorMin, _anchorMax, _pivot, _position;

    /// <summary>Whether the open window was moved up (a narrow screen).</summary>
    public bool MovedUp => _moved != null;

    protected override void LateUpdate()
    {
        var ui = UI ?? Singletons.InScene(UIController.Instance, Scene);
        var open = ui?.GetCurrentWindow();
        var rect = open != null && open.ActiveInHierarchy ? open.GetComponent<UIRect>() : null;
        if (_moved != null && !ReferenceEquals(_moved, open)) PutBack();
        if (rect == null)
        {
            if (Fit != null) Fit.ShiftX = 0f;
            return;
        }
        var canvas = Scene!.Canvas;
        float scale = canvas.ScaleFactor;
        float width = canvas.ScreenSize.X / scale;
        var size = rect.SizeDelta;
        // the room left of a window standing at the right edge (its offset is from that edge)
        float room = width - size.X + MathF.Min(0f, _moved != null ? _position.X : rect.AnchoredPosition.X);
        if (room >= MinRoom)
        {
            if (_moved != null) PutBack();
            // the builder, in the middle of the screen, goes to the middle of the room
            if (Fit != null) Fit.ShiftX = 0.5f - room * 0.5f / width;
            return;
        }
        if (Fit != null) Fit.ShiftX = 0f;
        if (_moved == null)
        {
            _moved = open;
            _anchorMin = rect.AnchorMin;
            _anchorMax = rect.AnchorMax;
            _pivot = rect.Pivot;
            _position = rect.AnchoredPosition;
            var top = new Vector2(0.5f, 1f);
            rect.AnchorMin = rect.AnchorMax = top;
            rect.Pivot = top;
            rect.AnchoredPosition = new Vector2(0f, -TopBand);
        }
    }

    void PutBack()
    {
        var rect = _moved != null && _moved.Exists() ? _moved.GetComponent<UIRect>() : null;
        if (rect != null)
        {
            rect.AnchorMin = _anchorMin;
            rect.AnchorMax = _anchorMax;
            rect.Pivot = _pivot;
            rect.AnchoredPosition = _position;
        }
        _moved = null;
    }
}
