/*
 * Plays headless games to check the player's preferences (ads, speed, reduced motion, theme) and
 * the sound setting, which is kept in the game's store and not in the preferences document. A test
 * changes settings through scene objects, key presses or taps, then reads them back from live
 * fields, from the stored text or from the log. To imitate the next start, a second TestGame is
 * built over the same documents or store, so whichever object carries the setting has to be handed
 * on to it.
 */
using System.Text.Json;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class PreferencesTests
{
    [Fact]
    public void The_preferences_are_kept_in_their_own_document_and_survive_new_games_and_the_next_start()
    {
        var documents = new MemoryDocuments();
        var game = new TestGame(documents: documents);
        var prefs = game.Scene.Preferences;
        Assert.True((prefs.ads, prefs.speed, prefs.reduceMotion, prefs.theme) == (true, 1, false, ThemeName.Dark));
        // Reading the defaults writes nothing: the document is still absent before the first
        // change.
        Assert.Null(documents.Read(Preferences.DocumentName, out _));

        prefs.SetAds(false);
        // Two steps each take the speed from 1 to 3 and the theme from Dark to HighContrast. All
        // four settings then differ from their defaults, so a lost save cannot pass for a kept
        // one.
        prefs.NextSpeed();
        prefs.NextSpeed();
        prefs.SetReduceMotion(true);
        prefs.NextTheme();
        prefs.NextTheme();
        // New games wipe the store, never the preferences.
        game.Shoot(2);
        game.Scene.NewBlock.NewGame(GameEnd.Abandoned);
        game.Scene.NewBlock.NewGame(GameEnd.Finished);
        Assert.True((prefs.ads, prefs.speed, prefs.reduceMotion, prefs.theme) == (false, 3, true, ThemeName.HighContrast));
        Assert.DoesNotContain(game.Store.Entries, e => e.Key.Contains("ads", StringComparison.OrdinalIgnoreCase));

        var next = new TestGame(documents: documents).Scene.Preferences;
        Assert.True((next.ads, next.speed, next.reduceMotion, next.theme) == (false, 3, true, ThemeName.HighContrast));
        using var doc = JsonDocument.Parse(documents.Read(Preferences.DocumentName, out _)!);
        // The theme is stored as a hyphenated word, so this spelling is part of the document's
        // format. Changing it would turn the theme in saved documents into an unknown value, which
        // falls back to Dark.
        Assert.Equal("high-contrast", doc.RootElement.GetProperty("theme").GetString());
        // Speed wraps round: 3x, then 1x.
        next.NextSpeed();
        Assert.Equal(1, next.speed);
    }

    /// <summary>
    /// Each row holds the document's text, the damage reported (empty when the document is
    /// accepted) and the expected ads value. In the first row ads becomes false, while speed 9 and
    /// the theme sepia fall back to 1 and Dark; in the second, ads has the wrong type and stays
    /// true, while speed 2 is taken.
    /// </summary>
    public static TheoryData<string, string, bool> Documents => new()
    {
        // A value this version does not know (a newer one's) keeps its default; the others still count.
        { """{"ads": false, "speed": 9, "theme": "sepia", "future": 1}""", "", false },
        { """{"ads": "no", "speed": 2, "reduceMotion": true}""", "", true },
        { "[1, 2]", "it is not a JSON object", true },
        { "{\"ads\": fals", "it is not valid JSON", true },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_damaged_document_is_kept_aside_and_a_value_of_a_newer_version_keeps_its_default(string text, string damage, bool ads)
    {
        var documents = new MemoryDocuments();
        // The text has to be in place before the game is built, so that it is met as at a real
        // start.
        documents.Write(Preferences.DocumentName, text, out _);
        var game = new TestGame(documents: documents);
        var prefs = game.Scene.Preferences;
        Assert.Equal(ads, prefs.ads);
        Assert.Equal(ThemeName.Dark, prefs.theme);
        if (damage == "")
        {
            Assert.DoesNotContain(game.LogLines, l => l.Contains(Preferences.DocumentName, StringComparison.Ordinal));
            // The expected speed is worked out from the row's text: 2 where it holds exactly
            // "speed": 2, otherwise the default 1. The match includes the space after the colon,
            // so a new row has to be written the same way.
            Assert.Equal(text.Contains("\"speed\": 2", StringComparison.Ordinal) ? 2 : 1, prefs.speed);
            return;
        }
        Assert.Contains($"Cannot load {Preferences.DocumentName}: {damage}; kept it as {Preferences.DocumentName}.bad and the preferences start as they were at first", game.LogLines);
        // The copy kept aside must equal the damaged text exactly, so nothing the player had is
        // lost.
        Assert.Equal(text, documents.Read(Preferences.DocumentName + ".bad", out _));
    }

    [Fact]
    public void With_ads_off_no_interstitial_shows_and_get_bonus_is_greyed_saying_so_and_on_again_they_show()
    {
        var documents = new MemoryDocuments();
        var game = TestGame.WithOwnServices(documents: documents);
        var ads = game.Scene.AdManager;
        // Both ads must be loaded first; otherwise nothing opening below would only show that none
        // was ready.
        game.Until(() => ads.interstitialAd!.IsLoaded() && ads.rewardedAd!.IsLoaded(), "loading");
        game.Scene.Preferences.SetAds(false);

        ads.ShowInterstitial();
        ads.ShowRewarded();
        Assert.Null(game.Ads.Open);
        Assert.False(game.Scene.ButtonsOption.GetBonusEnabled());
        Assert.Equal(ButtonsOption.AdsOff, game.Scene.ButtonsOption.GetBonusReason());
        Assert.False(ads.Showing);

        // Switched on again, the ads that went on loading show at once.
        game.Scene.Preferences.SetAds(true);
        Assert.True(game.Scene.ButtonsOption.GetBonusEnabled());
        ads.ShowInterstitial();
        Assert.NotNull(game.Ads.Open);
    }

    [Fact]
    public void The_m_key_says_sound_off_and_on_at_the_foot_of_the_screen_and_keeps_the_setting_under_its_key()
    {
        var game = new TestGame();
        game.Press(Key.M);
        Assert.Equal(Sound.OffNotice, game.Scene.Notice.text);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));
        // HasKey tells a stored 0 from a key that was never written.
        Assert.True(game.Store.HasKey(SaveKeys.Sound));
        game.Press(Key.M);
        Assert.Equal(Sound.OnNotice, game.Scene.Notice.text);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Sound));
        // The cast drops any fraction of a frame, so two more frames carry the clock past the
        // notice's end.
        game.Frames((int)(Notice.Seconds / TestGame.Dt) + 2);
        Assert.Null(game.Scene.Notice.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_row_flips_the_same_sound_as_the_panel_switch_and_m_and_keeps_it_under_its_key_with_or_without_a_device(bool noDevice)
    {
        var documents = new MemoryDocuments();
        var game = new TestGame(documents: documents);
        var sound = game.Scene.Sound;
        // Set before any press: without a device the setting must still flip and be stored.
        sound.noDevice = noDevice;
        DailyTests.OpenPanel(game);
        game.TapButton(nameof(PreferencesCard.ShowPreferences));
        game.Frame();
        var card = game.Scene.PreferencesCard;
        Assert.True(card.open);
        // The focus starts on the sound row at the top; away and back again, Enter presses it.
        Assert.Equal(card.SoundButton, card.focus.Focused);
        game.Press(Key.Down);
        game.Press(Key.Down);
        Assert.Equal(card.SpeedButton, card.focus.Focused);
        game.Press(Key.Up);
        game.Press(Key.Up);
        Assert.Equal(nameof(PreferencesCard.PreferSound), card.focus.Focused?.HandlerName);
        game.Press(Key.Enter);
        Assert.False(sound.sound);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));
        Assert.Contains("Sound button is pressed", game.Log.Lines);
        // Guards against Enter having reached another row, since the focus has just travelled down
        // to the speed row and back.
        Assert.True((game.Scene.Preferences.ads, game.Scene.Preferences.speed) == (true, 1), "only the sound changed");

        // The panel's switch beneath says the same once the card is closed, and presses the same setting back.
        game.Press(Key.Escape);
        Assert.False(card.open);
        Assert.Equal(sound.spriteOff, sound.SoundButton.picture);
        game.TapButton(nameof(Sound.SoundAction));
        Assert.True(sound.sound);
        game.Press(Key.CtrlComma);
        game.Frame();
        // Third flip: off by Enter, on by the panel's switch, off again here. Ending on off
        // matters, because the new game below could show on merely by default.
        game.TapButton(nameof(PreferencesCard.PreferSound));
        Assert.False(sound.sound);
        Assert.Equal(sound.spriteOff, sound.SoundButton.picture);

        // Kept in the store as ever, and nowhere in the preferences' own document.
        Assert.False(new TestGame(store: game.Store).Scene.Sound.sound);
        // The document may not exist at all, as no preference was changed here; that counts as
        // holding no sound.
        Assert.DoesNotContain("ound", documents.Read(Preferences.DocumentName, out _) ?? "", StringComparison.OrdinalIgnoreCase);
    }
}
