using Twofold.Platform;

namespace Twofold;

/// <summary>The sound switch: whether the sound cues play. Kept in the store as "Sound".</summary>
public sealed class Sound : GameComponent
{
    public bool sound = true;
    /// <summary>The switch's picture, <see cref="spriteOn"/> or <see cref="spriteOff"/>.</summary>
    public ImageWidget SoundButton = null!;
    /// <summary>The switch itself, on the options panel; it presses <see cref="SoundAction"/>.</summary>
    public Button Switch = null!;
    public string spriteOn = "sound-on", spriteOff = "sound-off";
    /// <summary>The host found no sound device: the switch still keeps the setting, and says the game is silent.</summary>
    public bool noDevice;
    /// <summary>What M says in play.</summary>
    public const string OnNotice = "Sound on", OffNotice = "Sound off";

    /// <summary>Its part of the saved game: the switch, as it was last set.</summary>
    public void Load(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.Sound)) return;
        sound = store.GetInt(SaveKeys.Sound) == 1;
        SoundButton.picture = sound ? spriteOn : spriteOff;
    }

    public void SoundAction()
    {
        Scene.Log.Log("Sound button is pressed");
        sound = !sound;
        SoundButton.picture = sound ? spriteOn : spriteOff;
        Scene.Playfield.SaveSound(sound);
        SoundStop();
    }

    /// <summary>Drops the pending cues, so that switching sound back on never plays them all at once.</summary>
    public void SoundStop()
    {
        var pf = Scene.Playfield;
        pf.sound1 = pf.sound2 = pf.sound3 = pf.sound4 = false;
    }
}
