using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Services;

namespace Twofold.Desktop.Window;

/// <summary>
/// Draws what our own outside services put on screen: the house ads' banner along the bottom of the window,
/// their cards over the whole window, and the review dialog over everything. It only reads the services.
/// </summary>
internal sealed partial class AdDrawer(DrawContext draw)
{
    private const float BannerHeight = 0.6f;
    private const float BodySize = 0.3f, BodyLine = 0.46f, BodyWidth = 5.2f;
    /// <summary>A card's text never shrinks below this, nor a banner's below its own floor: past it, it is cut short.</summary>
    private const float BodyFloor = 0.2f;
    private const int BodyLines = 6;
    private const float TipSize = 0.26f, TipWidth = 5.9f, TipTwoLines = 0.22f, TipFloor = 0.17f;

    private static readonly Color Cover = new(14, 13, 28, 238);
    private static readonly Color CardEdge = new(110, 104, 176, 255);
    private static readonly Color Shadow = new(6, 4, 16, 90);
    private static readonly Color StripEdge = new(88, 84, 140, 255);
    private static readonly Color StarOff = new(96, 92, 150, 255);

    private readonly TextRun cardTitle = new();
    private readonly TextRun houseAd = new(draw.Font, "HOUSE AD"), tipBadge = new(draw.Font, "TIP"),
        rewardCaption = new(draw.Font, "Close early and there is no reward"), wordmark = new(draw.Font, "Twofold"),
        closeSoon = new(draw.Font, "This card can be closed in a moment"), closeNow = new(draw.Font, "Esc, Enter or the X closes this card"),
        reviewTitle = new(draw.Font, "Enjoying Twofold?"), reviewText = new(draw.Font, "Click a star, or press 1 to 5"),
        reviewTouch = new(draw.Font, "Tap a star to rate it"), notNow = new(draw.Font, "Not now");
    private readonly TextRun[] digits = [.. Enumerable.Range(0, 10).Select(i => new TextRun(draw.Font, i.ToString(CultureInfo.InvariantCulture)))];
    private readonly Wrapped body = new(), tip = new();

    public void Draw(TwofoldScene scene)
    {
        if (scene.Services.Ads.View is { } ads)
        {
            // Switched off in the preferences, no banner shows.
            if (scene.AdManager.Showing) DrawBanner(ads, scene.InPlay);
            DrawCard(ads);
        }
        if (scene.Services.Review.View is { DialogOpen: true } review) DrawDialog(scene.Input.touch, review.Focus);
    }

    /// <summary>
    /// What changes too often to bake, drawn straight over the compositor's picture after it is on the screen: the arc
    /// of the rewarded ad's countdown, which empties a little every frame. Only while that card is up, which keeps the
    /// window busy anyway.
    /// </summary>
    public void DrawAfter(TwofoldScene scene)
    {
        if (scene.Services.Ads.View is not { OpenCard: not null, OpenKind: AdCardKind.Rewarded } ads) return;
        using var moved = draw.Moved(Layout.AdCard);
        var c = draw.Screen(CountdownCentre);
        var ppu = draw.Ppu * (draw.Landscape ? Layout.AdCard.Scale : 1);
        var left = MathF.Max(0, 1 - ads.OpenFor / HouseAdService.Countdown);
        // The picture is in render pixels; raylib scales what it draws to the screen.
        var scale = Compositor.ToPixels();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale.X, scale.Y, 1);
        Raylib.DrawRing(c, 0.5f * ppu, 0.62f * ppu, -90, -90 + 360 * left, 48, draw.Palette.Accent);
        Rlgl.PopMatrix();
        var r = 0.62f * ppu + 1;
        draw.DrawnOver(new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r));
    }

    /// <summary>The strip along the bottom of the window, below the booster row, with the banner's tip.</summary>
    private void DrawBanner(IAdView ads, bool playing)
    {
        if (ads.TipFor(playing) is not { } text) return;
        if (draw.Landscape)
        {
            // Beside the board, where a wide window's cards reach: it shows only while none is up.
            if (playing) DrawTipBox(text);
            return;
        }
        var ppu = draw.Ppu;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var top = height - BannerHeight * ppu;
        draw.FlatRect(new Rectangle(0, top, width, height - top), draw.Palette.Banner);
        draw.FlatRect(new Rectangle(0, top, width, MathF.Max(1, 0.02f * ppu)), StripEdge);
        var y = -draw.Camera.orthographicSize + BannerHeight / 2;
        draw.Picture(draw.Cached(new Look("tip badge", new Vector2(0.7f, 0.34f)),
            static (l, p) => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.08f, p.Accent))), new Vector2(-3.05f, y));
        draw.Text(tipBadge, new Vector2(-3.05f, y), draw.Readable(0.2f), 0.6f, draw.Palette.Banner);
        // One line while it fits at a readable size, else two smaller ones, centred in the strip.
        var size = tip.Fit(draw.Font, text, TipWidth, TipSize, TipTwoLines, 1);
        if (tip.Cut) size = tip.Fit(draw.Font, text, TipWidth, TipTwoLines, TipFloor, 2);
        var line = size * 1.12f;
        for (var i = 0; i < tip.Count; i++)
            draw.Text(tip[i], new Vector2(0.35f, y + (tip.Count - 1) * line / 2 - i * line), size, TipWidth, draw.Palette.SmallValue);
    }

    /// <summary>A wide window's banner: a box at the foot of the column of boosters, its tip in up to four lines.</summary>
    private void DrawTipBox(string text)
    {
        var centre = Layout.TipCentre;
        var size = Layout.TipSize;
        draw.Rounded(centre, size, 0.2f, draw.Palette.Banner);
        draw.Rounded(centre, size, 0.2f, StripEdge, outline: 0.03f);
        var badge = centre + new Vector2(0, size.Y / 2 - 0.36f);
        draw.Picture(draw.Cached(new Look("tip badge", new Vector2(0.7f, 0.34f)),
            static (l, p) => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.08f, p.Accent))), badge);
        draw.Text(tipBadge, badge, draw.Readable(0.2f), 0.6f, draw.Palette.Banner);
        var width = size.X - 0.3f;
        var fitted = tip.Fit(draw.Font, text, width, draw.Readable(TipSize), draw.Readable(TipTwoLines), 4);
        var line = fitted * 1.3f;
        var middle = centre.Y - 0.2f;
        for (var i = 0; i < tip.Count; i++)
            draw.Text(tip[i], new Vector2(centre.X, middle + (tip.Count - 1) * line / 2 - i * line), fitted, width, draw.Palette.SmallValue);
    }

    /// <summary>An interstitial or rewarded ad: a card over the whole window, its close button at the top right.</summary>
    private void DrawCard(IAdView ads)
    {
        if (ads.OpenCard is not { } card) return;
        using var moved = draw.Moved(Layout.AdCard);
        var centre = HouseAdService.CardCentre;
        var size = HouseAdService.CardSize;
        DrawPanel(Cover, centre, size, 0.36f);

        var left = centre.X - size.X / 2;
        var top = centre.Y + size.Y / 2;
        draw.Text(houseAd, new Vector2(left + 0.95f, top - 0.35f), draw.Readable(0.2f), 1.5f, draw.Palette.Accent);
        DrawClose(ads);

        // Three tiles on their way into a merge, the game's own picture.
        for (var i = 0; i < 3; i++) draw.Tiles.Draw(9 + i, new Vector2(centre.X + (i - 1) * 1.1f, top - 1.55f), 1f);

        cardTitle.Set(draw.Font, card.Title);
        draw.Text(cardTitle, new Vector2(centre.X, top - 2.9f), 0.5f, BodyWidth, draw.Palette.ScoreColor);
        var bodySize = body.Fit(draw.Font, card.Text, BodyWidth, BodySize, BodyFloor, BodyLines);
        var bodyLine = BodyLine * bodySize / BodySize;
        for (var i = 0; i < body.Count; i++)
            draw.Text(body[i], new Vector2(centre.X, top - 3.75f - i * bodyLine), bodySize, BodyWidth, draw.Palette.SmallValue);

        var bottom = centre.Y - size.Y / 2;
        if (ads.OpenKind == AdCardKind.Rewarded)
        {
            DrawCountdown(ads);
            return;
        }
        draw.Text(wordmark, new Vector2(centre.X, bottom + 1.6f), 0.6f, BodyWidth, draw.Palette.Accent);
        draw.Text(ads.CloseShows ? closeNow : closeSoon, new Vector2(centre.X, bottom + 0.6f), 0.22f, BodyWidth, draw.Palette.Caption);
    }

    private static Vector2 CountdownCentre => new(HouseAdService.CardCentre.X, HouseAdService.CardCentre.Y - HouseAdService.CardSize.Y / 2 + 1.45f);

    /// <summary>The window covered in <paramref name="cover"/>, and a card with a shadow and an edge over it.</summary>
    private void DrawPanel(Color cover, Vector2 centre, Vector2 size, float radius)
    {
        draw.Veil(cover);
        draw.Picture(draw.Cached(new Look("ad card", size, Variant: (int)MathF.Round(radius * 100)), static (l, p) =>
        {
            var r = l.Variant / 100f;
            return new Shape(
                Shape.Fill(new Vector2(0, -0.12f), l.Size + new Vector2(0.12f), r + 0.04f, Shadow),
                Shape.Fill(Vector2.Zero, l.Size, r, CardEdge),
                Shape.Fill(Vector2.Zero, l.Size - new Vector2(0.08f), r - 0.04f, p.Card));
        }), centre);
    }

    private void DrawClose(IAdView ads)
    {
        var at = HouseAdService.CloseCentre;
        if (!ads.CloseShows)
        {
            // The seconds until it shows, faint where it will be.
            var wait = (int)MathF.Ceiling(MathF.Max(0, HouseAdService.CloseAfter - ads.OpenFor));
            draw.Text(digits[Math.Clamp(wait, 0, 9)], at, 0.3f, 0.6f, draw.Palette.Caption);
            return;
        }
        draw.Picture(draw.Cached(new Look("close", HouseAdService.CloseSize), static (l, p) =>
        {
            const float arm = 0.17f, thick = 0.06f;
            return new Shape(
                Shape.Fill(Vector2.Zero, l.Size, 0.4f, p.ButtonFill),
                Shape.Line(new Vector2(-arm, arm), new Vector2(arm, -arm), thick, p.ScoreColor),
                Shape.Line(new Vector2(-arm, -arm), new Vector2(arm, arm), thick, p.ScoreColor));
        }), at);
        if (ads.CloseFocused) draw.FocusRing(at, HouseAdService.CloseSize, HouseAdService.CloseSize.X / 2);
    }

    /// <summary>A ring that empties as the countdown runs (its lit arc drawn in <see cref="DrawAfter"/>), the seconds left in it.</summary>
    private void DrawCountdown(IAdView ads)
    {
        var at = CountdownCentre;
        draw.Picture(draw.Cached(new Look("countdown", Vector2.One),
            static (_, p) => new Shape(Shape.Arc(Vector2.Zero, 0.5f, 0.62f, 0, 360, StarOff))), at);
        draw.Text(digits[Math.Clamp(ads.SecondsLeft, 0, 9)], at, 0.55f, 0.8f, draw.Palette.ScoreColor);
        draw.Text(rewardCaption, at - new Vector2(0, 0.95f), 0.22f, BodyWidth, draw.Palette.Caption);
    }

    /// <summary>The review dialog: five stars (lit up to the one under the pointer) and "Not now".</summary>
    private void DrawDialog(bool touch, int focus)
    {
        var centre = LocalReviewService.DialogCentre;
        var size = LocalReviewService.DialogSize;
        DrawPanel(Theme.Dim, centre, size, 0.32f);
        var top = centre.Y + size.Y / 2;
        draw.Text(reviewTitle, new Vector2(centre.X, top - 0.55f), 0.42f, size.X - 0.6f, draw.Palette.ScoreColor);
        draw.Text(touch ? reviewTouch : reviewText, new Vector2(centre.X, top - 1.1f), 0.26f, size.X - 0.6f, draw.Palette.Caption);

        var hovered = 0;
        if (draw.Hover is { } world)
        {
            for (var n = 1; n <= 5; n++)
                if (HouseAdService.Hit(world, LocalReviewService.StarCentre(n), LocalReviewService.StarSize)) hovered = n;
        }
        // The keyboard's focus lights the stars up to it, as the pointer does.
        var lit = Math.Max(hovered, focus);
        for (var n = 1; n <= 5; n++) DrawStar(LocalReviewService.StarCentre(n), n <= lit ? draw.Palette.Accent : StarOff);

        draw.Picture(draw.Cached(new Look("not now", LocalReviewService.NotNowSize),
            static (l, p) => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.2f, p.ButtonFill))), LocalReviewService.NotNowCentre);
        draw.Text(notNow, LocalReviewService.NotNowCentre, 0.3f, LocalReviewService.NotNowSize.X - 0.3f, draw.Palette.SmallValue);
        if (focus == 0) draw.FocusRing(LocalReviewService.NotNowCentre, LocalReviewService.NotNowSize);
        else draw.FocusRing(LocalReviewService.StarCentre(focus), LocalReviewService.StarSize);
    }

    private void DrawStar(Vector2 centre, Color color) =>
        draw.Picture(draw.Cached(new Look("star", Vector2.One, Look.Pack(color)), static (l, p) =>
        {
            const float outer = 0.4f;
            var points = new Vector2[10];
            // From the top point, every other point on the inner radius.
            for (var i = 0; i < points.Length; i++)
            {
                var r = i % 2 == 0 ? outer : outer * 0.42f;
                var angle = MathF.PI / 2 + i * MathF.PI / 5;
                points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }
            return new Shape(Shape.Polygon(l.ColorA, points));
        }), centre);
}
