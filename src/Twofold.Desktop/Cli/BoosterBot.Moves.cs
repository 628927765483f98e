using System.Globalization;
using Twofold.Desktop.Services;

namespace Twofold.Desktop.Cli;

// What the booster bot does in a frame, by what covers the board: its choices, all drawn from the game's seed, and the
// input they make.
public sealed partial class BoosterBot
{
    private static readonly string[] Noise =
        ["DeleteBlock", "SwapBlock", "BackBlock", "Setting", "CloseOption", "GetBonusAction", HouseAdService.CloseHandler];

    private static readonly Key[] NoiseKeys = [Key.D, Key.S, Key.U, Key.CtrlZ, Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Digit3];

    /// <summary>A card covers the game: mostly wait it out (a rewarded card pays only when it runs to its end), now
    /// and then close it or press what lies beneath, which must do nothing.</summary>
    private void UnderCard(IAdView? ads)
    {
        if (scene.Services.Review.Covering)
        {
            if (Chance(8)) Click(Chance(2) ? LocalReviewService.NotNowHandler : LocalReviewService.StarHandler + (1 + policy.Next(5)));
            else if (Chance(6)) AnyNoise();
            else Frame();
            return;
        }
        var rewarded = ads?.OpenKind == AdCardKind.Rewarded;
        if (ads is { CloseShows: true } && Chance(rewarded ? 400 : 10)) Input(Chance(2) ? Key.Escape : (Key?)null, HouseAdService.CloseHandler);
        else if (Chance(12)) AnyNoise();
        else Frame();
    }

    /// <summary>A popup is up: press the boosters, pick cells and open the panel under it (all ignored), then confirm.</summary>
    private void UnderPopup()
    {
        var popup = scene.NewBlock;
        if (Chance(4)) Kill("under a popup");
        if (!popup.second && Chance(5))
        {
            switch (policy.Next(3))
            {
                case 0: Tap(NewBlock.ConfirmCentre.X, NewBlock.ConfirmCentre.Y, "the popup's confirm"); break;
                case 1: Press(Key.Enter); break;
                default: Press(Key.Space); break;
            }
            return;
        }
        if (Chance(3)) AnyNoise();
        else Frame();
    }

    /// <summary>The final block's popup: press what lies beneath it, then a kill, which must keep the game over.</summary>
    private void UnderFinal()
    {
        for (var i = policy.Next(6); i > 0; i--)
        {
            var before = Ledger.Of(scene);
            // Anything but its confirmation, which starts the next game.
            if (Chance(2)) Click(Noise[policy.Next(Noise.Length)]);
            else Press(NoiseKeys[policy.Next(NoiseKeys.Length)] is var k && k is Key.Enter or Key.Space ? Key.Escape : k);
            frame++;
            if (Ledger.Of(scene).Explain(before) is { } wrong) Fail(wrong);
            if (!scene.NewBlock.FinalWaits) Fail($"the final block's popup went away under {did}");
        }
        Kill("under the final block's popup");
    }

    /// <summary>The options panel is up or sliding: ask for a bonus, close it, or press the boosters it covers. Its
    /// keys would press its focused button, which may be Restart or Open code, so it gets none but Esc.</summary>
    private void OnPanel()
    {
        if (!scene.PanelArrived)
        {
            if (Chance(4)) Click(Noise[policy.Next(Noise.Length)]);
            else Frame();
            return;
        }
        if (scene.ButtonsOption.GetBonusEnabled() && scene.CardQueue.Waiting == 0 && Chance(2)) Click("GetBonusAction");
        else if (Chance(3)) Input(Chance(2) ? Key.Escape : (Key?)null, "CloseOption");
        else if (Chance(3)) Click(Noise[policy.Next(Noise.Length)]);
        else Frame();
    }

    /// <summary>Delete or swap is armed: pick cells (by a tap or the block cursor), put it away, or press the rest.</summary>
    private void Armed()
    {
        if (!Chance(eager > 0 ? 2 : 3))
        {
            Frame();
            return;
        }
        switch (policy.Next(10))
        {
            case < 6:
                if (scene.Boosters.Picker is Button2 && !Playfield.IsNone(pf.position1) && Chance(2) && JoiningPick() is var (c, r)) TapAt(c, r);
                else TapCell();
                break;
            case 6: Press(NoiseKeys[7 + policy.Next(5)]); break;
            case 7: Input(Chance(2) ? Key.Escape : (Key?)null, scene.Boosters.Picker!.Button.HandlerName); break;
            default: AnyNoise(); break;
        }
    }

    /// <summary>Nothing covers the board: shoot when the launcher takes a shot, or press a booster; while the board
    /// moves, press them at random moments, most often in the fall a delete has just started, when they take a press.</summary>
    private void InPlay()
    {
        var n = scene.PoolFall.TakingColumns(columns);
        var bonus = scene.BonusText.bonusScore;
        if (n > 0)
        {
            // Short of points: the panel's Get bonus, the game's own way to them.
            if (bonus < AllPrices() && Chance(20) || Chance(200))
            {
                Input(Chance(2) ? Key.Escape : (Key?)null, "Setting");
                return;
            }
            switch (policy.Next(11))
            {
                case < 5: Shoot(n); return;
                case 5 or 6: if (ArmDelete()) return; break;
                case 7 or 8: if (ArmSwap()) return; break;
                case 9: if (scene.Button3.backAccess) { Input(Chance(2) ? Key.U : Key.CtrlZ, "BackBlock"); return; } break;
            }
            Frame();
            return;
        }
        if (eager > 0)
        {
            eager--;
            if (Chance(2))
            {
                if (!(Chance(4) ? ArmDelete() || ArmSwap() : ArmSwap() || ArmDelete())) TapCell();
                return;
            }
        }
        if (Chance(25))
        {
            if (Chance(3)) TapCell();
            else AnyNoise();
        }
        else Frame();
    }

    private bool ArmDelete() => Arm(scene.Button1, pf.OneBlock);

    private bool ArmSwap() => Arm(scene.Button2, pf.TwoBlocks);

    // By its first key or its button, when it is affordable and has what it works on.
    private bool Arm(Booster booster, bool available)
    {
        if (scene.BonusText.bonusScore < booster.Price || !available) return false;
        Input(booster.Keys[0], booster.Button.HandlerName);
        return true;
    }

    // What every booster together costs: with less, the bot goes for a bonus.
    private int AllPrices()
    {
        var sum = 0;
        foreach (var b in scene.Boosters) sum += b.Price;
        return sum;
    }

    private void Shoot(int n)
    {
        var column = columns[policy.Next(n)];
        if (hint && scene.Hint.HintButton.Press() && scene.Hint.column != Playfield.NoCell) column = scene.Hint.column;
        Tap(column - 2, 0, $"shot {shots + 1} into column {column}");
    }

    /// <summary>A tap on a random cell, mostly an occupied one, sometimes on a border between two.</summary>
    private void TapCell()
    {
        int c = policy.Next(Playfield.Columns), r = policy.Next(Playfield.Rows);
        for (var tries = 0; tries < 6 && pf.grid[c, r] == null; tries++)
        {
            c = policy.Next(Playfield.Columns);
            r = policy.Next(Playfield.Rows);
        }
        if (!Chance(10))
        {
            TapAt(c, r);
            return;
        }
        // On the border with the cell to the right: both are picked, in order.
        Tap(c - 1.5f, 3 - r, string.Create(CultureInfo.InvariantCulture, $"a tap between cells ({c},{r}) and ({c + 1},{r})"));
    }

    /// <summary>A second swap target that the exchange would bring beside a block of its number, when there is one.</summary>
    private (int C, int R)? JoiningPick()
    {
        int fc = Playfield.GridX(pf.position1.X), fr = Playfield.GridY(pf.position1.Y);
        if (fc == Playfield.NoCell || fr == Playfield.NoCell || pf.grid[fc, fr] is not { } first) return null;
        Span<int> found = stackalloc int[Playfield.Columns * Playfield.Rows];
        var n = 0;
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                if ((c, r) != (fc, fr) && pf.grid[c, r] is { } o && o.name != first.name && (Beside(c, r, first.name, fc, fr) || Beside(fc, fr, o.name, c, r)))
                    found[n++] = c * Playfield.Rows + r;
        if (n == 0) return null;
        var pick = found[policy.Next(n)];
        return (pick / Playfield.Rows, pick % Playfield.Rows);
    }

    // A block named name, moved to (c, r), would touch an equal one there (the cell it leaves, (lc, lr), aside).
    private bool Beside(int c, int r, string name, int lc, int lr)
    {
        foreach (var (dc, dr) in Sides)
        {
            int nc = c + dc, nr = r + dr;
            if (nc < 0 || nc >= Playfield.Columns || nr < 0 || nr >= Playfield.Rows || (nc, nr) == (lc, lr)) continue;
            if (pf.grid[nc, nr]?.name == name) return true;
        }
        return false;
    }

    private static readonly (int, int)[] Sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];

    private void TapAt(int c, int r) => Tap(c - 2, 3 - r, string.Create(CultureInfo.InvariantCulture, $"a tap on cell ({c},{r})"));

    /// <summary>Any of the bot's presses: a booster or panel button, or one of its keys.</summary>
    private void AnyNoise()
    {
        if (Chance(2)) Click(Noise[policy.Next(Noise.Length)]);
        else Press(NoiseKeys[policy.Next(NoiseKeys.Length)]);
    }

    /// <summary>The button by its key or by a click, as a player may.</summary>
    private void Input(Key? key, string handler)
    {
        if (key is { } k && Chance(2)) Press(k);
        else Click(handler);
    }

    private void Click(string handler)
    {
        // Without our own ads there is no card to close.
        if (handler == HouseAdService.CloseHandler && scene.Services.Ads.View == null)
        {
            Frame();
            return;
        }
        did = "click " + handler;
        session.Run(new ScriptCommand.Click(handler));
    }

    private void Press(Key key)
    {
        did = "key " + key;
        session.Run(new ScriptCommand.KeyPress(key));
    }

    private void Tap(float x, float y, string what)
    {
        did = what;
        session.Tap(x, y);
    }

    private void Frame()
    {
        did = "a frame with no input";
        session.Frame();
    }
}
