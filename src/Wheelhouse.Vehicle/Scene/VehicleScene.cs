namespace Wheelhouse.Vehicle;

/// <summary>The active scene's vehicles, for code that only reads them.</summary>
public static class VehicleScene
{
    /// <summary>The player vehicle; null for the first frames of a scene and whenever there is none.</summary>
    public static VehicleController? PlayerVehicle => VehicleSceneManager.Instance?.PlayerVehicle;

    /// <summary>The scene's registry, or null before anything made one.</summary>
    public static VehicleSceneManager? Manager => VehicleSceneManager.Instance;
}
