using Zelvaro.Driving;

namespace Zelvaro.Game;

// The garage: browsing the vehicle table on the stand, buying with coins, unlocking by videos,
// the power bars and random wheel and smoke colours. Whatever owned vehicle is on show becomes the
// race vehicle ("CurrentVehicle"), which the race spawns.
public sealed partial class MainMenu
{
    /// <summary>Tyre smoke is always drawn this faint, whatever its colour.</summary>
    const float SmokeAlpha = 0.2f;

    /// <summary>Restores every vehicle's colours and owned flag and puts the race vehicle on the stand.</summary>
    void RestoreVehicles()
    {
        currentVehicleNumber = PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0);
        // A stored index the table does not have (a save from another version) shows the first car.
        if (!HasVehicle(currentVehicleNumber)) currentVehicleNumber = 0;
        currentVehicle = vehicleSetting[currentVehicleNumber];
        for (int i = 0; i < vehicleSetting.Length; i++)
        {
            var entry = vehicleSetting[i];
            VehicleMaterials.Restore(entry.ringMat, VehicleMaterials.StoredOr(PrefKeys.WheelsColor(i), VehicleMaterials.DefaultRingColor));
            entry.smokeMat.SetColor("_TintColor", VehicleMaterials.StoredOr(PrefKeys.SmokeColor(i), VehicleMaterials.DefaultSmokeColor));
            if (PlayerPrefs.GetInt(PrefKeys.BoughtVehicle(i), 0) == 1) entry.Bought = true;
            entry.vehicle?.SetActive(i == currentVehicleNumber);
            if (!entry.Bought) continue;
            var stored = Wallet.Coins;
            if (stored != 0) gameScore = stored;
            // An empty balance stores the one the menu holds (a fresh save gets its key so).
            else gameScore = Wallet.Add(0, onto: gameScore);
        }
    }

    /// <summary>Refreshes the garage's buttons, lock and price for the vehicle on show.</summary>
    public void SelectVehicle()
    {
        var entry = vehicleSetting[currentVehicleNumber];
        if (entry.Bought)
        {
            menuGUI.buyNewVehicle.SetActive(false);
            menuGUI.NextButton.SetActive(true);
            menuGUI.WatchVideoToUnlockButton.SetActive(false);
            VehicleLock.SetActive(false);
            menuGUI.VehiclePrice.text = "BOUGHT";
            PlayerPrefs.SetInt(PrefKeys.CurrentVehicle, currentVehicleNumber);
        }
        else
        {
            menuGUI.buyNewVehicle.SetActive(true);
            menuGUI.NextButton.SetActive(false);
            ShowVideosStillNeeded(currentVehicleNumber);
            menuGUI.WatchVideoToUnlockButton.SetActive(true);
            VehicleLock.SetActive(true);
            menuGUI.VehiclePrice.text = "COST: " + Digits(entry.price);
        }
    }

    public void NextVehicle() => ShowVehicle(Wrap(currentVehicleNumber + 1));

    public void PreviousVehicle() => ShowVehicle(Wrap(currentVehicleNumber - 1));

    int Wrap(int index)
    {
        var n = vehicleSetting.Length;
        return ((index % n) + n) % n;
    }

    void ShowVehicle(int index)
    {
        currentVehicleNumber = index;
        ShowOnlyModel(index);
        currentVehicle = vehicleSetting[index];
        SelectVehicle();
    }

    void ShowOnlyModel(int index)
    {
        for (int i = 0; i < vehicleSetting.Length; i++) vehicleSetting[i].vehicle?.SetActive(i == index);
    }

    bool HasVehicle(int index) => index >= 0 && index < vehicleSetting.Length;

    /// <summary>Buys the vehicle on show when the balance the menu holds covers its price; a purchase never leaves the balance at 0.</summary>
    public void BuyVehicle()
    {
        var entry = vehicleSetting[currentVehicleNumber];
        if (entry.Bought || !Wallet.Spend(entry.price, from: gameScore, keepAtLeast: 1, out var left)) return;
        gameScore = left;
        PlayerPrefs.SetInt(PrefKeys.BoughtVehicle(currentVehicleNumber), 1);
        AddToLeaderboards();
        UpdateCurrency();
        entry.Bought = true;
        SelectVehicle();
    }

    /// <summary>Counts one rewarded video for the vehicle on show; the last one needed makes it owned.</summary>
    public void WatchedVideo()
    {
        var i = currentVehicleNumber;
        var remaining = GameData.GetVehicle_PrizeRemainingVideos(i);
        if (remaining < 1)
        {
            // A locked vehicle needs at least one more video; counting down from here would never reach 0.
            Debug.Log($"Vehicle {Digits(i)} still needs {Digits(remaining)} videos, which cannot be meant; this video is its last");
            remaining = 1;
        }
        GameData.SetVehicle_PrizeRemainingVideos(i, remaining - 1);
        ShowVideosStillNeeded(i);
        if (GameData.GetVehicle_PrizeRemainingVideos(i) != 0) return;
        GameData.SetVehicle_PrizeRemainingVideos(i, 1);
        PlayerPrefs.SetInt(PrefKeys.BoughtVehicle(i), 1);
        AddToLeaderboards();
        vehicleSetting[i].Bought = true;
        SelectVehicle();
    }

    void ShowVideosStillNeeded(int index)
    {
        var button = menuGUI.WatchVideoToUnlockButton;
        if (button.transform.childCount == 0) return;
        var label = button.transform.GetChild(0).gameObject.GetComponent<Text>();
        if (label == null) return;
        var videos = GameData.GetVehicle_PrizeRemainingVideos(index);
        label.text = "WATCH <color=orange>" + Digits(videos) + (videos == 1 ? " VIDEO " : " VIDEOS ") + "</color>TO UNLOCK THIS VEHICLE";
    }

    /// <summary>Marks an entry owned in memory and submits the score; the store is left alone.</summary>
    public void UpdateBuyVehicle(int index)
    {
        vehicleSetting[index].Bought = true;
        AddToLeaderboards();
    }

    /// <summary>Owned vehicles among indexes 0 to 11 (the leaderboard counts those twelve only).</summary>
    public int TotalVehiclesUnlocked() => PlayerRecords.VehiclesUnlocked();

    /// <summary>Random wheel and smoke colours for the vehicle on show, stored at once (owned or not).</summary>
    public void RandomColor()
    {
        randomColorActive = true;
        var entry = vehicleSetting[currentVehicleNumber];
        entry.ringMat.SetColor("_Color", new Color(Random.Range(0f, 1.1f), Random.Range(0f, 1.1f), Random.Range(0f, 1.1f), 1f));
        entry.smokeMat.SetColor("_TintColor", new Color(Random.Range(0f, 1.1f), Random.Range(0f, 1.1f), Random.Range(0f, 1.1f), SmokeAlpha));
        ColorRecord.SaveColor(PrefKeys.WheelsColor(currentVehicleNumber), entry.ringMat.GetColor("_Color"));
        ColorRecord.SaveColor(PrefKeys.SmokeColor(currentVehicleNumber), entry.smokeMat.GetColor("_TintColor"));
    }

    /// <summary>Paints the shown vehicle's wheel rings in <paramref name="color"/> (opaque) and stores it, as a random colour is.</summary>
    public void SetWheelColor(Color color)
    {
        var entry = vehicleSetting[currentVehicleNumber];
        entry.ringMat.SetColor("_Color", color.WithAlpha(1f));
        ColorRecord.SaveColor(PrefKeys.WheelsColor(currentVehicleNumber), entry.ringMat.GetColor("_Color"));
    }

    /// <summary>Gives the shown vehicle's tyre smoke <paramref name="color"/> at the smoke's strength and stores it, as a random colour is.</summary>
    public void SetSmokeColor(Color color)
    {
        var entry = vehicleSetting[currentVehicleNumber];
        entry.smokeMat.SetColor("_TintColor", color.WithAlpha(SmokeAlpha));
        ColorRecord.SaveColor(PrefKeys.SmokeColor(currentVehicleNumber), entry.smokeMat.GetColor("_TintColor"));
    }

    public void ActiveCurrentColor(Image activeImage) => mainColor = activeImage.color;

    public void ActiveWheelColor(Image activeImage)
    {
        randomColorActive = false;
        activeImage.gameObject.SetActive(true);
    }

    public void ActiveSmokeColor(Image activeImage)
    {
        randomColorActive = false;
        activeImage.gameObject.SetActive(true);
    }

    public void OutCustomizeVehicle() => randomColorActive = false;

    public void UnlockAllVehicles()
    {
        for (int i = 0; i <= 13; i++)
        {
            PlayerPrefs.SetInt(PrefKeys.BoughtVehicle(i), 1);
            UpdateBuyVehicle(i);
            SelectVehicle();
        }
    }

    public void AddDummyCoins()
    {
        gameScore = Wallet.Add(10000, onto: gameScore);
        UpdateCurrency();
    }

    /// <summary>Five more stars for the rest of this visit; nothing is stored.</summary>
    public void AddDummyStars()
    {
        menuGUI.TotalStars += 5;
        ShowStars(menuGUI.TotalStars);
    }

    /// <summary>The garage's part of each frame: the spinning rear wheels of a random colour, and the power bars.</summary>
    void GarageFrame()
    {
        if (!HasVehicle(currentVehicleNumber)) return;
        var entry = vehicleSetting[currentVehicleNumber];
        if (randomColorActive) entry.rearWheels?.Rotate(1000f * Time.deltaTime, 0, 0);
        menuGUI.VehicleSpeed.value = entry.vehiclePower.speed / 100f;
        menuGUI.VehicleBraking.value = entry.vehiclePower.braking / 100f;
        menuGUI.VehicleNitro.value = entry.vehiclePower.nitro / 100f;
    }
}
