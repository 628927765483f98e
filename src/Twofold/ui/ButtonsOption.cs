namespace Twofold;

/// <summary>The panel's Restart, Get bonus and Rate app buttons.</summary>
public sealed class ButtonsOption : GameComponent
{
    public Platform.Button RestartButton = null!, GetBonusButton = null!, RateAppButton = null!;

    /// <summary>A new game that keeps the sound setting and the record as they were stored.</summary>
    public void RestartAction()
    {
        Scene.Log.Log("Restart button is pressed");
        var store = Scene.Store;
        var sound = StoredSound.Read(store);
        var record = store.GetInt(SaveKeys.Record);
        store.DeleteAll();
        Scene.NewBlock.NewGameReset();
        sound.WriteBack(store);
        if (record != 0) store.SetInt(SaveKeys.Record, record);
    }

    /// <summary>Asks for a rewarded ad, which pays its bonus when the player has earned it.</summary>
    public void GetBonusAction()
    {
        Scene.Log.Log("Get bonus button is pressed");
        Scene.AdManager.ShowRewarded();
    }

    /// <summary>The app was rated here: Rate app has done its once.</summary>
    public bool Rated => Scene.Store.HasKey(SaveKeys.Review);

    /// <summary>Opens the store page once; the marker it leaves goes with the next full wipe of the store.</summary>
    public void RateAppAction()
    {
        var store = Scene.Store;
        if (Rated) return;
        var address = Scene.Config.StorePageAddress();
        if (address == null)
        {
            Scene.Log.Log("Rate app: no store page is set, so there is nothing to open");
            return;
        }
        Scene.Services.Url.Open(address);
        store.SetString(SaveKeys.Review, "0");
    }
}
