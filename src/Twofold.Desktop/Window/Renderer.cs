using System.Numerics;

namespace Twofold.Desktop.Window;

/// <summary>
/// Draws a scene through its camera, one drawer for each element of the screen, all on one <see cref="DrawContext"/>.
/// It only reads the game; the drawers' own state is limited to effects (the flash of a new block) that change no game
/// state. Still pictures are <see cref="Shape"/>s baked once per window size; each frame is handed whole to the
/// <see cref="Compositor"/>, which repaints only what changed. A new screen (a popup, a panel, a button) gets a drawer of
/// its own that draws the same way: shapes and text runs; while it moves, its component says so through
/// <see cref="Platform.Scene.Underway"/>, and an effect of a drawer's own keeps <see cref="Animating"/> true while it runs.
/// Create it after the window opens and dispose of it before the window closes.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly DrawContext draw;
    private readonly BoardDrawer board;
    private readonly HintDrawer hint;
    private readonly LabelDrawer labels;
    private readonly BoosterDrawer boosters;
    private readonly PanelDrawer panel;
    private readonly PopupDrawer popup;
    private readonly CoverDrawer covers;
    private readonly AdDrawer ads;
    private readonly TooltipDrawer tooltips;
    private readonly BannerDrawer banner;
    private readonly NoticeDrawer notice;

    public Renderer(Action<string> log)
    {
        draw = new DrawContext(log);
        board = new BoardDrawer(draw);
        hint = new HintDrawer(draw);
        labels = new LabelDrawer(draw);
        boosters = new BoosterDrawer(draw);
        panel = new PanelDrawer(draw);
        popup = new PopupDrawer(draw);
        covers = new CoverDrawer(draw);
        ads = new AdDrawer(draw);
        tooltips = new TooltipDrawer(draw);
        banner = new BannerDrawer(draw);
        notice = new NoticeDrawer(draw);
    }

    /// <summary>An effect of the renderer's own (the flash of a new block) was still running in the last frame drawn,
    /// so the next frame looks different even if the game stands still.</summary>
    public bool Animating => board.Animating;

    /// <summary>The smallest text drawn so far, in logical pixels, and what it said.</summary>
    public (float Size, string Text) SmallestText => draw.SmallestText;

    /// <summary>Draws one frame inside BeginDrawing/EndDrawing. <paramref name="pointer"/> is in logical screen pixels;
    /// a replay being watched has its <paramref name="replay"/> banner over all, and at its end the card of
    /// <paramref name="over"/>'s lines.</summary>
    public void Draw(TwofoldScene scene, Vector2? pointer, float dt, (string Title, string Keys)? replay = null, IReadOnlyList<string>? over = null)
    {
        draw.Begin(scene.Camera, pointer, scene.ScreenWidth.landscape);
        // Bottom to top: each element over those before it.
        board.DrawUnder(scene);
        hint.Draw(scene.Hint);
        board.DrawBlocks(scene, dt);
        labels.Draw(scene);
        boosters.Draw(scene);
        panel.DrawSettingsButton(scene.Button4.SettingButton);
        covers.DrawHelpButton(scene.Help);
        panel.Draw(scene);
        popup.Draw(scene.NewBlock);
        tooltips.Draw(scene);
        covers.Draw(scene);
        notice.Draw(scene);
        ads.Draw(scene);
        if (over != null) banner.DrawOver(over);
        if (replay is { } lines) banner.Draw(lines);
        draw.End();
        // The one thing drawn straight over the picture: the rewarded ad's countdown arc, while that card is up.
        ads.DrawAfter(scene);
    }

    public void Dispose() => draw.Dispose();
}
