namespace Velkars.Debug.Scenes;

/// <summary>
/// The client's visual test and gallery scenes, each started by name with <c>--scene</c>. Register a new one here;
/// the desktop program registers this list with its engine scenes.
/// </summary>
public static class DebugScenes
{
    public static void Register()
    {
        AircraftGalleryScene.Register();
        FlightTestScene.Register();
        UIFrameworkTestScene.Register();
        WidgetGalleryScene.Register();
        WeaponsTestScene.Register();
        DamageTestScene.Register();
        SurvivalTestScene.Register();
        HudTestScene.Register();
        MothershipTestScene.Register();
        BundleTestScene.Register();
        ObserverTestScene.Register();
        SuperSimpleInapp.Register();
        TurretTestScene.Register();
        SocialNetworkTesterScene.Register();
        RaidTestScene.Register();
        SkillTreeScene.Register();
        RateUsTestScene.Register();
        SeaViewTestScene.Register();
        ChestScenes.Register();
        PremiumShopScene.Register();
        ConnectionTestScene.Register();
        ChatExampleScene.Register();
        RoomChatExampleScene.Register();
        Tools.IconStudioScene.Register();
        InGame.InGameTestsScene.Register();
        Tools.SkyDemoScene.Register();
        DebugMenu.DebugMenuTestScene.Register();
        Samples.SampleScenes.Register();
    }
}
