namespace Pitlane.Game.Cars;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game.Controls;

/// <summary>
/// One engine sound for a controller-driven car, its pitch rising with speed more steeply in the
/// higher gears; T turns the vehicle camera to look back, and again to look ahead.
/// </summary>
public sealed class PlayerCarSound : Behaviour
{
    public AudioSource CarSound;
    private CarController_Manager car;
    private int gear;
    private float speed;

    private static readonly List<Behaviour> CameraSearch = new();

    protected override void Start()
    {
        car = GetComponent<CarController_Manager>();
        CarSound = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        PlayerCarSoundSystem();
        if (GameControls.Pressed(GameControls.LookBack)) LookBack();
    }

    private void PlayerCarSoundSystem()
    {
        if (car == null) return;
        gear = car.currentGear;
        speed = car.speed;
        if (CarSound == null) return;
        CarSound.pitch = gear switch
        {
            0 => 2 + speed / 20,
            1 => 2 + speed / 18,
            2 => 2 + speed * 0.0625f,
            3 => 2 + speed / 14,
            _ => 2 + speed / 12,
        };
    }

    private static void LookBack()
    {
        var view = FindVehicleCameraView();
        if (view == null) return;
        if (view.localRotation.Y < 1)
        {
            Log.Info("back");
            view.localRotation = new Quaternion(0f, 1f, 0f, 0f); // half a turn about the vertical
        }
        else
        {
            Log.Info("Front");
            view.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>The first camera in the hierarchy of the kit's vehicle camera, searched on a key press only.</summary>
    private static Transform FindVehicleCameraView()
    {
        EngineObject.FindObjectsOfType(CameraSearch);
        Transform view = null;
        for (int i = 0; i < CameraSearch.Count && view == null; i++)
        {
            if (CameraSearch[i] is not IVornVehicleCamera) continue;
            var camera = CameraSearch[i].GetComponentInChildren<Camera>();
            if (camera != null) view = camera.transform;
        }
        CameraSearch.Clear();
        return view;
    }
}
