using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>Jitters its object around a saved position for a short time, then puts it back exactly.</summary>
public sealed class CameraShake : Component
{
    /// <summary>The transform shaken; its own transform from the start.</summary>
    public Transform? cameraTransform;

    /// <summary>Length of one shake, in seconds.</summary>
    public float shakeDuration = 2f;

    /// <summary>Radius of the jitter.</summary>
    public float shakeAmount = 0.7f;

    private Vector3 orignalCameraPos;
    private bool canShake;
    private float _shakeTimer;

    public bool IsShaking => canShake;

    /// <summary>Starts a shake around where the camera is now.</summary>
    public void ShakeCamera()
    {
        canShake = true;
        _shakeTimer = shakeDuration;
        orignalCameraPos = (cameraTransform ?? Transform).Position;
    }

    protected override void Start()
    {
        shakeDuration = 0.1f;
        shakeAmount = 0.3f;
        cameraTransform = Transform;
        orignalCameraPos = cameraTransform.Position;
    }

    protected override void Update()
    {
        if (!canShake)
        {
            return;
        }

        var target = cameraTransform ?? Transform;
        if (_shakeTimer > 0f)
        {
            var position = orignalCameraPos + (Random.InsideUnitSphere * shakeAmount);
            target.Position = position;
            if (Log.Enabled)
            {
                Log.Info(position.ToString(null, CultureInfo.InvariantCulture));
            }

            _shakeTimer -= Time.DeltaTime;
        }
        else
        {
            _shakeTimer = 0f;
            target.Position = orignalCameraPos;
            canShake = false;
        }
    }
}
