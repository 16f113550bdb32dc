using System.Runtime.CompilerServices;
using Kestrove.Content.Models;
using Kestrove.Content.Scenes;
using Kestrove.Content.Templates;
using Kestrove.Content.UI.Lists;
using Kestrove.Content.UI.Menu;
using Kestrove.Content.UI.Panels;
using Kestrove.Content.UI.Tips;
using Kestrove.Content.UI.WorldUI;
using Kestrove.Content.UI;
using Kestrove.Game.core;

namespace Kestrove.Content;

/// <summary>
/// The one entry point of the content: registers every scene, template and material of the game. Each part
/// of the content registers itself through its own Register(); add a line here for a new one. It runs by
/// itself when the content assembly is loaded, so a host only has to load the assembly.
/// </summary>
public static class KestroveContent
{
    private static bool s_registered;

#pragma warning disable CA2255 // the shell finds the content by loading its assembly; registering there is the point
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        Global.EnsureLayers();

        ModelLibrary.Register();
        GameItemTemplate.Register();
        FlyNotifyTemplate.Register();
        NotifyTemplates.Register();
        ProductionIconTemplates.Register();
        CollectionNotifyTemplate.Register();
        HouseTipsTemplate.Register();
        StoreTipsTemplate.Register();
        FactoryTipsTemplate.Register();
        WaterFactoryTipsTemplate.Register();
        ElectricFactoryTipsTemplate.Register();
        ParkTipsTemplate.Register();
        FireTipsTemplate.Register();
        GovernmentTipsTemplate.Register();
        FunTipsTemplate.Register();
        ItemTipsTemplate.Register();
        UIDelBuildTemplate.Register();
        UIIncomeTemplate.Register();
        GameUIUpdataDragItemTemplate.Register();
        SiginItemTemplate.Register();
        UISigninTemplate.Register();
        ItemGridTemplate.Register();
        UIWarehouseTemplate.Register();
        FriendItemTemplate.Register();
        UIFriendTemplate.Register();
        TaskItemTemplate.Register();
        UICityTaskTemplate.Register();
        UISecondTaskTemplate.Register();
        ListWidgetsScene.Register();
        UIBuildheadTemplate.Register();
        UIKestroveTemplate.Register();
        FunItemTemplate.Register();
        UIGoldStoreTemplate.Register();
        GoldItemTemplate.Register();
        UILvStoreTemplate.Register();
        UIPopulationTemplate.Register();
        UIHappyTemplate.Register();
        UISettingTemplate.Register();
        UIAgreementTemplate.Register();
        MenuLayout.Register();
        GameCarTemplate.Register();
        AtlasFiles.Register();
        UIMaterials.Register();
        MainScene.Register();
        PlaceholderTemplates.Register();
    }
}
