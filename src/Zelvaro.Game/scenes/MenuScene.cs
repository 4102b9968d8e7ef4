namespace Zelvaro.Game;

/// <summary>
/// Builds the menu scene (build index 0): the camera rig carrying the menu controller, the garage's
/// 3D stand with every vehicle, the panels and their navigation, the settings overlay, the welcome
/// popup, the fade and the loading screen, the menu music, the online services' popups, and the ad
/// and leaderboard objects.
/// </summary>
public static class MenuScene
{

    public static void Build()
    {
        GameServicesManager.Ensure();
        AdScenes.PlaceAdController();
        AdScenes.PlaceAppOpenAdManager();
        var singleSlotAds = AdScenes.PlaceSingleSlotAdManager();

        var music = new GameObject("MenuMusic").AddComponent<AudioSource>(s =>
        {
            s.clip = new AudioClip("MenuTheme", 48f, SoundKind.Music);
            s.loop = true;
            s.isMusic = true;
            s.volume = 0.7f;
            s.playOnAwake = true;
        });
        var clicks = new GameObject("UiSounds").AddComponent<AudioSource>(s => s.volume = 0.8f);
        var ui = new MenuWidgets(clicks);

        var rig = GarageSet.Camera();
        var menu = rig.AddComponent<MainMenu>();
        menu.menuMusic = music;
        menu.levelSetting = Enumerable.Range(0, LevelCatalog.Count).Select(_ => new LevelSetting()).ToArray();

        GarageSet.Sun();
        var panels = menu.menuPanels;
        panels.GameObjectGarage = GarageSet.Studio();
        panels.GameObjectVehicles = new GameObject("Vehicles");
        menu.vehicleRoot = panels.GameObjectVehicles.transform;
        var models = GarageSet.Vehicles(menu.vehicleRoot);
        panels.GameObjectVehicles.SetActive(false);
        menu.vehicleSetting = models.Select(m => Setting(m, VehicleCatalog.Get(m.vehicleIndex))).ToArray();
        menu.allRestMaterials = VehicleMaterials.AllRings();

        var canvas = Widgets.Canvas("MenuCanvas", 0);
        var main = MainPanelLayout.Build(canvas, menu, ui);
        panels.MainMenu = main.Panel;
        panels.SelectVehicle = GaragePanelLayout.Build(canvas, menu, ui, singleSlotAds.ShowRewardedAd_Weapon);
        panels.SelectMode = ModePanelLayout.Build(canvas, menu, ui);
        panels.SelectLevel = LevelListLayout.Career(canvas, menu, ui);
        panels.SelectChallengeLevel = LevelListLayout.Challenges(canvas, menu, ui);
        panels.ShopMenu = Widgets.Node(canvas, "ShopMenu");
        panels.ShopMenu.SetActive(false);
        NavigationLayout.Build(canvas, menu, ui);
        var keys = canvas.AddComponent<KeyboardNavigator>();
        var services = ServicesUi.AddTo(canvas.transform);
        main.Share.onClick.AddListener(services.Sharing.ShareText);
        main.Rate.onClick.AddListener(services.Rating.OpenPrompt);
        main.MoreGames.onClick.AddListener(services.MoreGames.Open);
        // No leaderboard service answers on the desktop: the button shows the records the scores come from.
        var records = RecordsLayout.Build(canvas, ui);
        main.Leaderboard.onClick.AddListener(records.Open);
        records.openLevel = level =>
        {
            menu.currentLevel(level - 1);
            menu.StartGame();
        };
        menu.quitQuestion = ConfirmPopup.Build("QuitQuestion", 40);
        keys.firstStop = () => records.popup.isOpen ? records.FirstStop() : menu.FirstStop();
        keys.onBack = () =>
        {
            // A popup on the menu's canvas (the records, the services' popups) closes first.
            var open = canvas.GetComponentsInChildren<PopupPanel>().LastOrDefault(p => p.isOpen);
            if (open != null) open.Close();
            else menu.MenuBack();
        };

        var volumes = new GameObject("AudioManager").AddComponent<AudioManager>(a =>
        {
            a.MUSIC = [music];
            a.SFX = [clicks];
        });
        panels.Settings = SettingsLayout.Build(menu, ui, volumes);

        var welcome = OverlayLayout.WelcomePopup(menu, ui);
        new GameObject("PopupsManager").AddComponent<PopupsManager>(p => p.WelcomeBonusPopup = welcome);
        // One popup at a time: the feed's entrance popup waits for the main panel with nothing over it.
        services.Entrance.mainPanel = main.Panel;
        services.Entrance.others.AddRange([welcome, panels.Settings, records.gameObject, menu.quitQuestion.gameObject]);
        OverlayLayout.DeveloperPanel(menu, ui);
        menu.FadeBackGround = OverlayLayout.Fade();
        OverlayLayout.Loading(menu);
    }

    static VehicleSetting Setting(VehicleModel model, VehicleEntry entry) => new()
    {
        name = entry.name,
        price = entry.price,
        vehicle = model.gameObject,
        wheelSmokes = model.smoke.gameObject,
        ringMat = model.ringMaterial,
        smokeMat = model.smokeMaterial,
        rearWheels = model.rearWheels,
        vehiclePower = new VehiclePower { speed = entry.power.speed, braking = entry.power.braking, nitro = entry.power.nitro },
    };
}
