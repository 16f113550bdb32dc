/*
 * Holds compile-time constants only, with no state and no call order to respect. There are three
 * groups: integer layer numbers, bare panel names, and full template paths beginning
 * "Prefabs/UI/". A path fits a loader that takes it whole, such as Util.LoadUIPrefab, which logs
 * an error and returns null when no template is found under it.
 */
using Kestrove.Game.worldui;

namespace Kestrove.Game.core;

/// <summary>Screen layers of the pop-up framework and the resource paths of every UI template.</summary>
public static class ViewType
{
    /// <summary>
    /// Layer numbers run from 0 to 5 without gaps or repeats, so a new layer needs a number of its
    /// own.
    /// </summary>
    public const int LayerBattle = 0;
    public const int LayerMain = 1;
    public const int LayerWin = 2;
    public const int LayerEffect = 3;
    public const int LayerTishi = 4;
    public const int LayerLoading = 5;

    /// <summary>
    /// These five carry no folder, unlike the paths below, so passing one to Util.LoadUIPrefab
    /// would look up just "RoadPanel".
    /// </summary>
    public const string RoadPanel = "RoadPanel";
    public const string HomePanel = "HomePanel";
    public const string StorePanel = "StorePanel";
    public const string FactoryPanel = "FactoryPanel";
    public const string GovernmentPanel = "GovernmentPanel";

    /// <summary>
    /// Utils.CreateInstance puts its own prefab root in front of a name, so giving it this value
    /// would search "Kestrove/Prefabs/Prefabs/UI/UIFriend". The constant name also drops the "UI"
    /// that the template name has.
    /// </summary>
    public const string Friend = "Prefabs/UI/UIFriend";
    public const string Setting = "Prefabs/UI/UISetting";
    public const string Signin = "Prefabs/UI/UISignin";
    public const string FriendItem = "Prefabs/UI/FriendItem";
    public const string SiginItem = "Prefabs/UI/SiginItem";
    public const string Warehouse = "Prefabs/UI/UIWarehouse";
    public const string GoldStore = "Prefabs/UI/UIGoldStore";
    public const string LvStore = "Prefabs/UI/UILvStore";
    public const string Population = "Prefabs/UI/UIPopulation";
    public const string Happy = "Prefabs/UI/UIHappy";
    public const string Agreement = "Prefabs/UI/UIAgreement";
    /// <summary>
    /// From here on each constant's name equals the last segment of its path, including any "UI"
    /// prefix.
    /// </summary>
    public const string HomeItem = "Prefabs/UI/HomeItem";
    public const string StoreItem = "Prefabs/UI/StoreItem";
    public const string FactoryItem = "Prefabs/UI/FactoryItem";
    public const string GovernmentItem = "Prefabs/UI/GovernmentItem";
    public const string ItemGrid = "Prefabs/UI/ItemGrid";
    public const string ItemTips = "Prefabs/UI/ItemTips";
    public const string UIKestrove = "Prefabs/UI/UIKestrove";
    public const string GoldItem = "Prefabs/UI/GoldItem";
    public const string HouseTips = "Prefabs/UI/HouseTips";
    public const string StoreTips = "Prefabs/UI/StoreTips";
    public const string WaterFactoryTips = "Prefabs/UI/WaterFactoryTips";
    public const string FactoryTips = "Prefabs/UI/FactoryTips";
    public const string FireTips = "Prefabs/UI/FireTips";
    public const string ElectricFactoryTips = "Prefabs/UI/ElectricFactoryTips";
    public const string GovernmentTips = "Prefabs/UI/GovernmentTips";
    public const string ParkTips = "Prefabs/UI/ParkTips";
    public const string FunItem = "Prefabs/UI/FunItem";
    /// <summary>
    /// The lower-case "f" is part of the path too, so recasing the string changes which resource is
    /// requested.
    /// </summary>
    public const string funTips = "Prefabs/UI/funTips";
    public const string GameUIUpdataDragItem = "Prefabs/UI/GameUIUpdataDragItem";
    public const string UICityTask = "Prefabs/UI/UICityTask";
    public const string TaskItem = "Prefabs/UI/TaskItem";
    public const string UIBuildhead = "Prefabs/UI/UIBuildhead";
    public const string UISecondTask = "Prefabs/UI/UISecondTask";
    public const string UIIncome = "Prefabs/UI/UIIncome";
    public const string UIDelBuild = "Prefabs/UI/UIDelBuild";
    public const string FlyNotify = "Prefabs/UI/FlyNotify";
}
