using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Draws a world's screen UI tree last in the frame, over the 3D scene.</summary>
internal sealed class ScreenUiDrawer
{
    private readonly RaylibUiPainter _painter;
    private UIEventSystem? _system;
    private UIRenderer? _renderer;

    public ScreenUiDrawer(RaylibUiPainter painter) => _painter = painter;

    public RaylibUiPainter Painter => _painter;

    /// <summary>Elements drawn in the last frame.</summary>
    public int DrawnElements => _renderer?.DrawnElements ?? 0;

    public void Draw(World world, Vector2 screen)
    {
        var ui = UIEventSystem.Find(world);
        if (ui is null) return;
        if (!ReferenceEquals(ui, _system))
        {
            _system = ui;
            _renderer = new UIRenderer(ui);
        }
        if (ui.ScreenSize != screen) ui.SetScreen(screen);
        // World-anchored elements project through the world's camera unless the game gave them another.
        var camera = world.GetService<CameraRig>();
        if (camera is not null && (ui.Camera is null || ui.Camera is CameraRig { IsActiveAndEnabled: false })) ui.Camera = camera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            _renderer!.Draw(_painter);
        }
        finally
        {
            _painter.EndFrame();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }
}
