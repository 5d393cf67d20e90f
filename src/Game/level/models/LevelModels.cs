using Engine;

namespace Corvel;

/// <summary>Registers every level model template with the world's template library.</summary>
public static class LevelModels
{
    /// <summary>Registers the models unless they are registered already.</summary>
    public static void EnsureRegistered(TemplateLibrary library)
    {
        if (!library.Contains(SoldierModels.SOLDIER)) Register(library);
    }

    public static void Register(TemplateLibrary library)
    {
        SoldierModels.Register(library);
        GunModels.Register(library);
        GateModels.Register(library);
        BoosterModels.Register(library);
        ObstacleModels.Register(library);
        FinishModels.Register(library);
        RoadModels.Register(library);
        SceneryModels.Register(library);
        BonusStageModels.Register(library);
        DropModels.Register(library);
    }
}
