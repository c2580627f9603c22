namespace Pitlane.Game.Kit;

using Pitlane.Engine.Core;
using Pitlane.Game.Vehicle;

/// <summary>
/// The kit's vehicle scene manager: keeps every announced car and the active player vehicle (the
/// one the camera follows and the on-screen controls drive). One per scene, created on first use.
/// </summary>
public sealed class VornSceneManager : Behaviour
{
    private static VornSceneManager _instance;

    /// <summary>The live manager of the active scene; made when missing.</summary>
    public static VornSceneManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = FindObjectOfType<VornSceneManager>(true);
            if (_instance == null && SceneManager.ActiveScene != null)
                _instance = new GameObject("Vorn Scene Manager").AddComponent<VornSceneManager>();
            return _instance;
        }
    }

    /// <summary>The first car announced becomes the player's vehicle (computer-driven cars are never announced).</summary>
    public bool registerFirstVehicleAsPlayer = true;

    public CarController_Manager activePlayerVehicle;

    /// <summary>Every car announced and not yet destroyed, in the order they came.</summary>
    public readonly List<CarController_Manager> allVehicles = new();

    /// <summary>Raised when a car has been added to the list, and when one has left it.</summary>
    public event Action<CarController_Manager> OnVehicleSpawned;
    public event Action<CarController_Manager> OnVehicleDestroyed;

    private CarController_Manager.onVornPlayerSpawned _spawned;
    private CarController_Manager.onVornPlayerDestroyed _destroyed;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        _spawned = VehicleSpawned;
        _destroyed = VehicleDestroyed;
        CarController_Manager.OnVornPlayerSpawned += _spawned;
        CarController_Manager.OnVornPlayerDestroyed += _destroyed;
    }

    protected override void OnDestroy()
    {
        CarController_Manager.OnVornPlayerSpawned -= _spawned;
        CarController_Manager.OnVornPlayerDestroyed -= _destroyed;
        if (_instance == (object)this) _instance = null;
    }

    private void VehicleSpawned(CarController_Manager car)
    {
        if (car == null || car.gameObject.scene != gameObject.scene) return;
        if (!allVehicles.Contains(car)) allVehicles.Add(car);
        if (registerFirstVehicleAsPlayer && activePlayerVehicle == null) activePlayerVehicle = car;
        OnVehicleSpawned?.Invoke(car);
    }

    private void VehicleDestroyed(CarController_Manager car)
    {
        allVehicles.Remove(car);
        if (activePlayerVehicle == (object)car) activePlayerVehicle = null;
        OnVehicleDestroyed?.Invoke(car);
    }

    /// <summary>Makes <paramref name="car"/> the player's vehicle.</summary>
    public static void RegisterPlayerVehicle(CarController_Manager car)
    {
        var manager = Instance;
        if (manager == null) return;
        manager.activePlayerVehicle = car;
        if (car != null && !manager.allVehicles.Contains(car)) manager.allVehicles.Add(car);
    }

    /// <summary>Makes <paramref name="car"/> the player's vehicle and sets whether it may be driven.</summary>
    public static void RegisterPlayerVehicle(CarController_Manager car, bool isControllable)
    {
        RegisterPlayerVehicle(car);
        if (car != null) car.SetCanControl(isControllable);
    }

    /// <summary>As above, and starts or stops its engine.</summary>
    public static void RegisterPlayerVehicle(CarController_Manager car, bool isControllable, bool engineState)
    {
        RegisterPlayerVehicle(car, isControllable);
        if (car != null) car.SetEngine(engineState);
    }

    /// <summary>Stops treating any car as the player's.</summary>
    public static void DeRegisterPlayerVehicle()
    {
        var manager = Instance;
        if (manager != null) manager.activePlayerVehicle = null;
    }
}
