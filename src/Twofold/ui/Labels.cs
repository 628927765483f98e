using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>How the labels print numbers: digits grouped by three with commas, "0" for zero.</summary>
public static class NumberText
{
    public static string Format(int value, bool bonus = false) =>
        value == 0 ? "0" : value.ToString(bonus ? "###,###,###,###" : "###,###,###,###,###,###,###,###", CultureInfo.InvariantCulture);
}

/// <summary>A label that shows a number; the text is built only when the number changed and someone reads it, so frames allocate nothing.</summary>
public abstract class NumberLabel : GameComponent
{
    private int shown;
    private bool hasShown;

    public TextLabel label = null!;

    protected virtual bool Bonus => false;

    /// <summary>The label's number text.</summary>
    public string Format(int value) => NumberText.Format(value, Bonus);

    protected void ShowNumber(int value)
    {
        if (hasShown && shown == value) return;
        shown = value;
        hasShown = true;
        label.SetNumber(value);
    }
}

/// <summary>The score, counting up toward <see cref="Playfield.currentScore"/> by a fifth of the gap every second frame.</summary>
public sealed class ScoreText : NumberLabel
{
    public bool go;
    /// <summary>The number shown.</summary>
    public int score;
    public int delta;
    public int fps;
    /// <summary>Request to count toward the current score.</summary>
    public bool scoreGo;

    public string Text() => NumberText.Format(score);

    public override void Start()
    {
        ShowNumber(score);
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.Score)) return;
        score = Playfield.StoredNonNegative(store, SaveKeys.Score);
        scoreGo = true;
    }

    public override void Update()
    {
        var target = Scene.Playfield.currentScore;
        if (scoreGo)
        {
            scoreGo = false;
            var gap = (long)target - score;
            delta = (int)(gap / 5);
            if (gap is >= -4 and <= 4)
            {
                go = false;
                score = target;
                ShowNumber(score);
                return;
            }
            go = true;
        }
        if (!go) return;
        if (++fps == 2)
        {
            fps = 0;
            score = (int)Math.Min(int.MaxValue, (long)score + delta);
        }
        if (score >= target)
        {
            go = false;
            score = target;
        }
        ShowNumber(score);
    }
}

/// <summary>The best score, read from the store; hidden until a record exists.</summary>
public sealed class RecordText : NumberLabel
{
    public SceneObject obj = null!;
    /// <summary>Request to re-read the record.</summary>
    public bool on;
    public int score;

    public string Text() => NumberText.Format(score);

    public override void Start()
    {
        obj = gameObject;
        var store = Scene.Store;
        if (store.HasKey(SaveKeys.Record))
        {
            score = Playfield.StoredNonNegative(store, SaveKeys.Record, Scene.Log);
            obj.SetActive(true);
        }
        else
        {
            score = 0;
            obj.SetActive(false);
        }
        ShowNumber(score);
    }

    public override void Update()
    {
        if (!on) return;
        on = false;
        score = Playfield.StoredNonNegative(Scene.Store, SaveKeys.Record);
        ShowNumber(score);
    }
}

/// <summary>The bonus points: owner of the balance, and its label, counting up or down.</summary>
public sealed class BonusText : NumberLabel
{
    /// <summary>The booster currency.</summary>
    public int bonusScore = 300;
    /// <summary>Request to count toward the balance.</summary>
    public bool bonusGo;
    public int score;
    public int fps;
    public int delta;
    public bool go;

    protected override bool Bonus => true;

    public string Text() => NumberText.Format(score, bonus: true);

    public override void Start()
    {
        score = bonusScore;
        label.text = bonusScore.ToString(CultureInfo.InvariantCulture);
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.Bonus)) return;
        bonusScore = score = Playfield.StoredNonNegative(store, SaveKeys.Bonus, Scene.Log);
        bonusGo = true;
    }

    public override void Update()
    {
        if (bonusGo)
        {
            bonusGo = false;
            var gap = Math.Abs((long)bonusScore - score);
            delta = (int)(gap / 5);
            if (gap <= 4)
            {
                go = false;
                score = bonusScore;
                ShowNumber(score);
                return;
            }
            go = true;
        }
        if (!go) return;
        fps++;
        if (bonusScore > score)
        {
            if (fps == 2) { score += delta; fps = 0; }
            if (score < bonusScore) { ShowNumber(score); return; }
        }
        else
        {
            if (fps == 2) { score -= delta; fps = 0; }
            if (score > bonusScore) { ShowNumber(score); return; }
        }
        go = false;
        score = bonusScore;
        ShowNumber(score);
    }
}

/// <summary>The final score on the game-over panel: always the live score.</summary>
public sealed class GameOverText : NumberLabel
{
    public int score;

    public string Text() => NumberText.Format(score);

    public override void Start() => Refresh();
    public override void Update() => Refresh();

    private void Refresh()
    {
        score = Scene.Playfield.currentScore;
        ShowNumber(score);
    }
}

/// <summary>Two spare labels, emptied at start.</summary>
public sealed class SomeText : GameComponent
{
    public TextLabel text1 = null!, text2 = null!;

    public override void Start() => text1.text = text2.text = "";
}

/// <summary>The sound switch: whether the sound cues play. Kept in the store as "Sound".</summary>
public sealed class Sound : GameComponent
{
    public bool sound = true;
    public ImageWidget SoundButton = null!;
    public string spriteOn = "sound-on", spriteOff = "sound-off";

    public override void Start()
    {
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.Sound)) return;
        sound = store.GetInt(SaveKeys.Sound) == 1;
        SoundButton.picture = sound ? spriteOn : spriteOff;
    }

    public void SoundAction()
    {
        Scene.Log.Log("Sound button is pressed");
        sound = !sound;
        SoundButton.picture = sound ? spriteOn : spriteOff;
        Scene.Store.SetInt(SaveKeys.Sound, sound ? 1 : 0);
        SoundStop();
    }

    /// <summary>Drops the pending cues, so that switching sound back on never plays them all at once.</summary>
    public void SoundStop()
    {
        var pf = Scene.Playfield;
        pf.sound1 = pf.sound2 = pf.sound3 = pf.sound4 = false;
    }
}
