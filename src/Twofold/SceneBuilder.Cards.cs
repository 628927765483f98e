/*
 * Adds the cards that can lie over the game and the buttons that open, work and close them, all
 * stored on the shared scene object. Menus calls Covers as its last step, once the panel's
 * children have been placed, and Covers hands on to MenuCards and DailyRow. A card is mostly built
 * one way: an object, a child for its card, the component, its buttons, then AddCover. The order
 * of the AddCover calls is the stacking order, so moving a block changes which card lies on top.
 * Build then goes on to the tooltips and the board, which rely on what is set here.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold;

// The cards of the scene, each covering the game while it is up, with their buttons on the panel, and the daily row.
public static partial class SceneBuilder
{
    // The best scores, the abandon question and the help: each a card that covers the game while it is up, the help
    // on top. Beneath them all the queue that opens each in its turn.
    private static void Covers(TwofoldScene scene, SceneObject panel)
    {
        // Build has by now handed out button actions that open ads through scene.CardQueue. They
        // read the property when pressed, not when added, so assigning it this late is enough.
        scene.CardQueue = scene.CreateObject("CardQueue").AddComponent(new CardQueue());
        scene.AddCover(scene.CardQueue);

        var table = scene.CreateObject("BestScores");
        var tableCard = scene.CreateObject("scores-card", table);
        tableCard.position = new Vector3(BestScores.CardCentre, 0);
        var scores = scene.BestScores = table.AddComponent(new BestScores());
        var show = scene.CreateObject("best-scores", panel.GetChild(PanelPart.Card));
        // Positions are in world units even for a child, so the panel's own place is added. The
        // panel is parked at x = 8 during the build, which puts this button at 8 - HalfOffset, off
        // to the side with the rest of the panel.
        show.position = panel.position + BestScoresPosition;
        scores.ShowButton = scene.AddButton(show, nameof(BestScores.ShowBestScores), scores.ShowBestScores, PanelPart.HalfButton);
        var close = scene.CreateObject("scores-close", tableCard);
        close.position = BestScores.CloseCentre;
        scores.CloseButton = scene.AddButton(close, nameof(BestScores.CloseBestScores), scores.CloseBestScores, BestScores.CloseSize);
        for (var i = 0; i < BestScores.Size; i++)
        {
            // The lambdas below capture a copy for each pass. A for loop has a single i for all
            // its passes, so capturing i itself would make every button act on row
            // BestScores.Size, one past the last.
            var row = i;
            // Names count from 1 while rows count from 0: row 0 gets the object scores-watch1 and
            // the button WatchReplay1.
            var place = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var watch = scene.CreateObject("scores-watch" + place, tableCard);
            watch.position = BestScores.RowButton(i, BestScores.WatchCentre);
            // The condition is a delegate, so it looks up the row's replay each time it is asked
            // and follows the table as it changes; a row with no replay has nothing to watch or
            // copy.
            scores.WatchButtons[i] = scene.AddButton(watch, nameof(BestScores.WatchReplay) + place, () => scores.WatchReplay(row), BestScores.WatchSize, () => scores.ReplayOf(row) != null);
            var copy = scene.CreateObject("scores-copy" + place, tableCard);
            copy.position = BestScores.RowButton(i, BestScores.CopyCentre);
            scores.CopyButtons[i] = scene.AddButton(copy, nameof(BestScores.CopyCode) + place, () => scores.CopyCode(row), BestScores.CopySize, () => scores.ReplayOf(row) != null);
        }
        // TwofoldScene.Card tests the open cards from the topmost down: statistics, preferences,
        // help, confirmation, best scores. That is the reverse of the order they are added in
        // here, so change both together.
        scene.AddCover(scores);

        // Unlike its neighbours, this card gets no button that opens it, only its two answers.
        var question = scene.CreateObject("Confirmation");
        var questionCard = scene.CreateObject("confirm-card", question);
        questionCard.position = new Vector3(Confirmation.CardCentre, 0);
        var confirm = scene.Confirmation = question.AddComponent(new Confirmation());
        var abandon = scene.CreateObject("confirm-abandon", questionCard);
        abandon.position = Confirmation.AbandonCentre;
        confirm.AbandonButton = scene.AddButton(abandon, nameof(Confirmation.Abandon), confirm.Abandon, Confirmation.ButtonSize);
        var keep = scene.CreateObject("confirm-keep", questionCard);
        keep.position = Confirmation.KeepCentre;
        confirm.KeepButton = scene.AddButton(keep, nameof(Confirmation.KeepPlaying), confirm.KeepPlaying, Confirmation.ButtonSize);
        scene.AddCover(confirm);

        var helpObject = scene.CreateObject("Help");
        var helpCard = scene.CreateObject("help-card", helpObject);
        helpCard.position = new Vector3(Help.CardCentre, 0);
        var help = scene.Help = helpObject.AddComponent(new Help());
        var open = scene.CreateObject("help-button");
        open.position = Help.ButtonCentre;
        // Build attaches a tooltip to this button after Menus returns, so it has to be set by
        // then. Its object has no parent, so it does not belong to the panel as the other opening
        // buttons do.
        help.HelpButton = scene.AddButton(open, nameof(Help.OpenHelp), help.OpenHelp, SettingsButton);
        var shut = scene.CreateObject("help-close", helpCard);
        shut.position = Help.CloseCentre;
        help.CloseHelpButton = scene.AddButton(shut, nameof(Help.CloseHelp), help.CloseHelp, Help.CloseSize);
        scene.AddCover(help);

        MenuCards(scene, panel);
        DailyRow(scene, panel);
        // Start-up steps run in the order components are added, so these three come after the
        // cards and before the hint, the tooltips and the board.
        scene.PanelFocus = scene.CreateObject("PanelFocus").AddComponent(new PanelFocus());
        scene.Notice = scene.CreateObject("Notice").AddComponent(new Notice());
        scene.CodeTransfer = scene.CreateObject("CodeTransfer").AddComponent(new CodeTransfer());
    }

    // The preferences and the statistics, each a card of its own with its button on the panel; and the game-over
    // card's own buttons, with the cover that holds the final board in view.
    private static void MenuCards(TwofoldScene scene, SceneObject panel)
    {
        var prefsObject = scene.CreateObject("PreferencesCard");
        var prefsCard = scene.CreateObject("preferences-card", prefsObject);
        prefsCard.position = new Vector3(PreferencesCard.Centre, 0);
        var prefs = scene.PreferencesCard = prefsObject.AddComponent(new PreferencesCard());
        // The button sits on the panel's own part, which Menus has already placed, so no object or
        // position is needed here.
        prefs.ShowButton = scene.AddButton(panel.GetChild(PanelPart.Preferences), nameof(PreferencesCard.ShowPreferences), prefs.ShowPreferences, PanelPart.HalfButton);
        // The name serves twice: PreferSound gives the object preferences-PreferSound and the
        // button PreferSound.
        Button Row(string name, float y, Action press)
        {
            var o = scene.CreateObject("preferences-" + name, prefsCard);
            o.position = new Vector3(0, y, 0);
            return scene.AddButton(o, name, press, PreferencesCard.RowSize);
        }
        // The index into RowY, not the order of these calls, decides where a row stands. RowY
        // needs at least five entries, or the build throws.
        prefs.SoundButton = Row(nameof(PreferencesCard.PreferSound), PreferencesCard.RowY[0], prefs.PreferSound);
        prefs.AdsButton = Row(nameof(PreferencesCard.PreferAds), PreferencesCard.RowY[1], prefs.PreferAds);
        prefs.SpeedButton = Row(nameof(PreferencesCard.PreferSpeed), PreferencesCard.RowY[2], prefs.PreferSpeed);
        prefs.MotionButton = Row(nameof(PreferencesCard.PreferMotion), PreferencesCard.RowY[3], prefs.PreferMotion);
        prefs.ThemeButton = Row(nameof(PreferencesCard.PreferTheme), PreferencesCard.RowY[4], prefs.PreferTheme);
        var prefsClose = scene.CreateObject("preferences-close", prefsCard);
        prefsClose.position = new Vector3(0, PreferencesCard.CloseY, 0);
        // The help, preferences and statistics cards share Help.CloseSize, so a change to it
        // resizes the close button on all three.
        prefs.CloseButton = scene.AddButton(prefsClose, nameof(PreferencesCard.ClosePreferences), prefs.ClosePreferences, Help.CloseSize);
        scene.AddCover(prefs);

        var statsObject = scene.CreateObject("StatisticsCard");
        var statsCard = scene.CreateObject("statistics-card", statsObject);
        statsCard.position = new Vector3(StatisticsCard.Centre, 0);
        var stats = scene.StatisticsCard = statsObject.AddComponent(new StatisticsCard());
        stats.ShowButton = scene.AddButton(panel.GetChild(PanelPart.Statistics), nameof(StatisticsCard.ShowStatistics), stats.ShowStatistics, PanelPart.HalfButton);
        var statsClose = scene.CreateObject("statistics-close", statsCard);
        statsClose.position = new Vector3(0, StatisticsCard.CloseY, 0);
        stats.CloseButton = scene.AddButton(statsClose, nameof(StatisticsCard.CloseStatistics), stats.CloseStatistics, Help.CloseSize);
        scene.AddCover(stats);

        // The component lives on an object of its own, while its two buttons sit on parts of the
        // panel.
        var over = scene.GameOverCard = scene.CreateObject("GameOverCard").AddComponent(new GameOverCard());
        over.PlayAgainButton = scene.AddButton(panel.GetChild(PanelPart.PlayAgain), nameof(GameOverCard.PlayAgain), over.PlayAgain, PanelButton);
        over.ViewBoardButton = scene.AddButton(panel.GetChild(PanelPart.ViewBoard), nameof(GameOverCard.ViewBoard), over.ViewBoard, PanelPart.HalfButton);
        // This cover has no CardKind, so TwofoldScene.Card does not report it, and Phase stays
        // Over while the game is over.
        scene.AddCover(over);
    }

    // The daily game's row on the panel: Daily, or Copy result on a daily game's game-over card, in one place.
    // Added before the board, whose loading step may enter an ended daily game under its date.
    private static void DailyRow(TwofoldScene scene, SceneObject panel)
    {
        // Both buttons below copy this part's position, so Menus must have placed the panel's
        // children first.
        var row = panel.GetChild(PanelPart.Daily);
        var daily = scene.Daily = scene.CreateObject("Daily").AddComponent(new Daily());
        var play = scene.CreateObject("daily-play", row);
        play.position = row.position;
        daily.PlayButton = scene.AddButton(play, nameof(Daily.PlayDaily), daily.PlayDaily, PanelButton);
        var copy = scene.CreateObject("daily-copy", row);
        copy.position = row.position;
        // Both buttons have the same place and size, so only one should be active at a time. Daily
        // is the one showing at the start; the late step of Daily, which runs after the panel's,
        // chooses between them from then on.
        copy.SetActive(false);
        daily.CopyButton = scene.AddButton(copy, nameof(Daily.CopyResult), daily.CopyResult, PanelButton);
    }
}
