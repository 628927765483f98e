using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>How the labels print numbers: digits grouped by three with commas, "0" for zero.</summary>
public static class NumberText
{
    public static string Format(int value, bool bonus = false) =>
        value == 0 ? "0" : value.ToString(bonus ? "###,###,###,###" : "###,###,###,###,###,###,###,###", CultureInfo.InvariantCulture);
}

/// <summary>A label that shows a number; the text is built only when the number changed and someone reads it, so frames allocate nothing.
/// Its step is a late one: it counts toward what the frame's other steps and its input left, whatever their order.</summary>
public abstract class NumberLabel : GameComponent, ILateStep
{
    public abstract void LateStep();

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

/// <summary>A label that counts its number toward a target by a fifth of the gap every second frame.</summary>
public abstract class CountingLabel : NumberLabel
{
    /// <summary>The number shown.</summary>
    public int score;
    public int delta;
    public int fps;
    /// <summary>Counting is under way.</summary>
    public bool go;

    /// <summary>
    /// One frame of counting toward <paramref name="target"/>; a <paramref name="request"/> starts it, and a gap
    /// of 4 or less jumps at once. With <paramref name="upOnly"/> the number never counts down: it jumps.
    /// </summary>
    protected void Count(ref bool request, int target, bool upOnly)
    {
        if (request)
        {
            request = false;
            var gap = (long)target - score;
            delta = (int)((upOnly ? gap : Math.Abs(gap)) / 5);
            if (Math.Abs(gap) <= 4)
            {
                go = false;
                score = target;
                ShowNumber(score);
                return;
            }
            go = true;
        }
        if (!go) return;
        var up = target > score;
        if (++fps == 2)
        {
            fps = 0;
            score = (int)Math.Clamp((long)score + (up ? delta : -delta), int.MinValue, int.MaxValue);
        }
        if (up ? score < target : !upOnly && score > target)
        {
            ShowNumber(score);
            return;
        }
        go = false;
        score = target;
        ShowNumber(score);
    }
}

/// <summary>The score, counting up toward <see cref="Playfield.currentScore"/> by a fifth of the gap every second frame.</summary>
public sealed class ScoreText : CountingLabel, IUnderway
{
    /// <summary>Request to count toward the current score.</summary>
    public bool scoreGo;


    /// <summary>Counting, or asked to count.</summary>
    public bool Underway => go || scoreGo;

    public override void Start()
    {
        ShowNumber(score);
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.Score)) return;
        score = Playfield.StoredNonNegative(store, SaveKeys.Score);
        scoreGo = true;
    }

    public override void LateStep() => Count(ref scoreGo, Scene.Playfield.currentScore, upOnly: true);
}

/// <summary>The best score, read from the store; hidden until a record exists.</summary>
public sealed class RecordText : NumberLabel, IUnderway
{
    public SceneObject obj = null!;
    /// <summary>Request to re-read the record.</summary>
    public bool on;
    public int score;


    /// <summary>Asked to re-read the record.</summary>
    public bool Underway => on;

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

    public override void LateStep()
    {
        if (!on) return;
        on = false;
        score = Playfield.StoredNonNegative(Scene.Store, SaveKeys.Record);
        ShowNumber(score);
    }
}

/// <summary>The bonus points: owner of the balance, and its label, counting up or down.</summary>
public sealed class BonusText : CountingLabel, IUnderway
{
    /// <summary>What a new game starts with.</summary>
    public const int NewGameBonus = 300;

    /// <summary>The booster currency.</summary>
    public int bonusScore = NewGameBonus;
    /// <summary>Request to count toward the balance.</summary>
    public bool bonusGo;

    protected override bool Bonus => true;


    /// <summary>Counting, or asked to count.</summary>
    public bool Underway => go || bonusGo;

    public override void Start()
    {
        score = bonusScore;
        label.text = bonusScore.ToString(CultureInfo.InvariantCulture);
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.Bonus)) return;
        bonusScore = score = Playfield.StoredNonNegative(store, SaveKeys.Bonus, Scene.Log);
        bonusGo = true;
    }

    public override void LateStep() => Count(ref bonusGo, bonusScore, upOnly: false);

    /// <summary>Adds to the balance, which the label then counts up to. A hand-edited balance near the top stays
    /// there rather than wrapping to a negative one.</summary>
    public void Add(long points)
    {
        bonusScore = (int)Math.Min(bonusScore + points, int.MaxValue);
        bonusGo = true;
    }
}

/// <summary>The final score on the game-over panel: always the live score.</summary>
public sealed class GameOverText : NumberLabel
{
    public int score;


    public override void Start() => Refresh();
    public override void LateStep() => Refresh();

    private void Refresh()
    {
        score = Scene.Playfield.currentScore;
        ShowNumber(score);
    }
}
