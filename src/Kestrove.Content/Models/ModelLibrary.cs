using Kestrove.Game.core;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Content.Models;

/// <summary>
/// One building model: the house table's `modle` name, its family and level, its footprint in nodes, and,
/// for models that are one mesh, how that mesh is built (so it can be built before any instance is made).
/// </summary>
public sealed record BuildingModel(string Modle, string Family, int ItemType, int Level, int Footprint, Func<SceneObject> Build, Action<MeshBuilder>? Recipe = null)
{
    public string Path => ModelLibrary.BuildingRoot + Modle;

    public override string ToString() => Modle;
}

/// <summary>
/// Every model and small resource of the city, built from primitives, under its resource path. Building
/// models stand on their origin, centred, and draw one merged mesh whose bounds give the footprint.
/// </summary>
public static class ModelLibrary
{
    public const string PrefabRoot = ModelPaths.Root;
    public const string BuildingRoot = PrefabRoot + ModelPaths.BuildingFolder;

    private static Func<SceneObject> Mesh(string name, Action<MeshBuilder> build) => () => ModelKit.Model(name, build);

    private static BuildingModel B(string modle, string family, int type, int level, int footprint, Action<MeshBuilder> build) =>
        new(modle, family, type, level, footprint, Mesh(modle, build), build);

    /// <summary>All building models, family by family, lowest level first.</summary>
    public static readonly IReadOnlyList<BuildingModel> Buildings = new[]
    {
        B("Home_Cottage_1", "Cottage", 1, 1, 2, HomeModels.Cottage1),
        B("Home_Cottage_2", "Cottage", 1, 2, 2, HomeModels.Cottage2),
        B("Home_Cottage_3", "Cottage", 1, 3, 2, HomeModels.Cottage3),
        B("Home_Cottage_4", "Cottage", 1, 4, 2, HomeModels.Cottage4),
        B("Home_Terrace_1", "Terrace", 1, 1, 2, HomeModels.Terrace1),
        B("Home_Terrace_2", "Terrace", 1, 2, 2, HomeModels.Terrace2),
        B("Home_Terrace_3", "Terrace", 1, 3, 2, HomeModels.Terrace3),
        B("Home_Terrace_4", "Terrace", 1, 4, 2, HomeModels.Terrace4),
        B("Home_Villa_1", "Villa", 1, 1, 4, HomeModels.Villa1),
        B("Home_Villa_2", "Villa", 1, 2, 4, HomeModels.Villa2),
        B("Home_Villa_3", "Villa", 1, 3, 4, HomeModels.Villa3),
        B("Home_Apartment_1", "Apartment", 1, 1, 4, HomeModels.Apartment1),
        B("Home_Apartment_2", "Apartment", 1, 2, 4, HomeModels.Apartment2),
        B("Home_Apartment_3", "Apartment", 1, 3, 4, HomeModels.Apartment3),
        B("Home_Apartment_4", "Apartment", 1, 4, 4, HomeModels.Apartment4),
        B("Store_Lumber_1", "Lumber yard", 2, 1, 4, IndustryModels.StoreLumber),
        B("Store_Steel_1", "Steel depot", 2, 1, 4, IndustryModels.StoreSteel),
        B("Factory_Nail_1", "Nail works", 3, 1, 4, IndustryModels.FactoryNail),
        B("Factory_Plank_1", "Sawmill", 3, 1, 4, IndustryModels.FactoryPlank),
        B("Factory_Workshop_1", "Workshop", 3, 1, 4, IndustryModels.FactoryWorkshop),
        B("Water_Tower_1", "Water tower", 4, 1, 2, UtilityModels.WaterTower1),
        B("Water_Tower_2", "Water tower", 4, 2, 2, UtilityModels.WaterTower2),
        B("Water_Plant_1", "Water plant", 4, 1, 4, UtilityModels.WaterPlant1),
        B("Water_Plant_2", "Water plant", 4, 2, 4, UtilityModels.WaterPlant2),
        new("Power_Wind_1", "Wind turbine", 5, 1, 2, UtilityModels.PowerWind1),
        new("Power_Wind_2", "Wind turbine", 5, 2, 2, UtilityModels.PowerWind2),
        B("Power_Plant_1", "Power plant", 5, 1, 4, UtilityModels.PowerPlant1),
        B("Power_Plant_2", "Power plant", 5, 2, 4, UtilityModels.PowerPlant2),
        B("Power_Solar_1", "Solar farm", 5, 1, 4, UtilityModels.PowerSolar),
        B("Park_Garden_1", "Garden", 6, 1, 2, CivicModels.ParkGarden),
        B("Park_Fountain_1", "Fountain square", 6, 1, 4, CivicModels.ParkFountain),
        B("Park_Playground_1", "Playground", 6, 1, 4, CivicModels.ParkPlayground),
        B("Gov_TaskOffice", "Task office", 7, 1, 4, CivicModels.GovTaskOffice),
        B("Gov_IncomeOffice", "Income office", 7, 1, 4, CivicModels.GovIncomeOffice),
        B("Gov_TownHall", "Town hall", 7, 1, 4, CivicModels.GovTownHall),
        B("Gov_Warehouse", "Warehouse", 7, 1, 4, CivicModels.GovWarehouse),
        B("Gov_School", "School", 7, 1, 4, CivicModels.GovSchool),
        B("Gov_Clinic", "Clinic", 7, 1, 4, CivicModels.GovClinic),
        B("Fire_Station_1", "Fire station", 8, 1, 4, CivicModels.FireStation1),
        B("Fire_Station_2", "Fire station", 8, 2, 4, CivicModels.FireStation2),
    };

    /// <summary>Road pieces (below the prefab root), each one cell with a "Lights" child.</summary>
    public static readonly IReadOnlyList<(string Path, Func<SceneObject> Build)> Roads = new (string, Func<SceneObject>)[]
    {
        (ModelPaths.RoadStraight, RoadModels.Straight),
        (ModelPaths.RoadEnd, RoadModels.End),
        (ModelPaths.RoadCorner, RoadModels.Corner),
        (ModelPaths.RoadDivergence, RoadModels.Divergence),
        (ModelPaths.RoadCrossroad, RoadModels.Crossroad),
    };

    /// <summary>The other small resources below the prefab root.</summary>
    public static readonly IReadOnlyList<(string Path, Func<SceneObject> Build)> Props = new (string, Func<SceneObject>)[]
    {
        (ModelPaths.RoadFlag, RoadModels.Flag),
        (ModelPaths.Car("CarRed"), () => PropModels.Car("CarRed", Palette.CarRed)),
        (ModelPaths.Car("CarYellow"), () => PropModels.Car("CarYellow", Palette.CarYellow)),
        ("FactoryTube/Blue", () => PropModels.Tube("Blue", Palette.TubeBlue)),
        ("FactoryTube/Yellow", () => PropModels.Tube("Yellow", Palette.TubeYellow)),
        ("FactoryTube/WorkerBlue", () => PropModels.Worker("WorkerBlue", Palette.OverallBlue)),
        ("FactoryTube/WorkerYellow", () => PropModels.Worker("WorkerYellow", Palette.OverallYellow)),
        ("Particle/ParticleUpgrade", PropModels.UpgradeParticles),
        ("Scenery/TreeRound", PropModels.TreeRound),
        ("Scenery/TreePine", PropModels.TreePine),
        ("Scenery/TreeBirch", PropModels.TreeBirch),
        ("Scenery/Bush", PropModels.Bush),
        ("Scenery/Flowers", PropModels.Flowers),
        ("Scenery/Rock", PropModels.Rock),
        ("Scenery/Windmill", PropModels.Windmill),
    };

    /// <summary>
    /// Builds the meshes of every building, road piece and piece of scenery, and their far versions, without making any scene object,
    /// so it may run on another thread while the window opens: the city then finds its meshes ready.
    /// </summary>
    public static void PrebuildMeshes()
    {
        foreach (var m in Buildings)
            if (m.Recipe != null) ModelKit.FarVersion(m.Modle, m.Recipe); // builds the mesh itself first
        foreach (var (key, recipe) in RoadModels.Recipes) ModelKit.FarVersion(key, recipe);
        foreach (var (key, recipe) in PropModels.Recipes) ModelKit.FarVersion(key, recipe);
    }

    /// <summary>Every resource path <see cref="Register"/> fills.</summary>
    public static IEnumerable<string> Paths
    {
        get
        {
            foreach (var m in Buildings) yield return m.Path;
            foreach (var (p, _) in Roads) yield return PrefabRoot + p;
            foreach (var (p, _) in Props) yield return PrefabRoot + p;
            yield return ModelMaterials.VertexLitPath;
            yield return ModelMaterials.GlowPath;
            yield return ModelMaterials.WhitePath;
            yield return ModelMaterials.WhitePrefabPath;
        }
    }

    /// <summary>Registers the materials, every model template and the model gallery scene. Safe to call again.</summary>
    public static void Register()
    {
        ModelMaterials.Register();
        foreach (var m in Buildings) Resources.RegisterTemplate(m.Path, m.Build);
        foreach (var (p, build) in Roads) Resources.RegisterTemplate(PrefabRoot + p, build);
        foreach (var (p, build) in Props) Resources.RegisterTemplate(PrefabRoot + p, build);
        ModelGallery.Register();
    }
}
