using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Random;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// Jitters its object around a saved position for a short time, then puts it back exactly.
/// The position is the one in its parent's space: a camera under a rig that moves on during the
/// shake comes back to its place on the rig, not to the spot in the world the rig has left.
/// The jitter draws from a source of its own, so a shake never shifts the numbers the rest of
/// the level draws.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>The transform shaken; its own transform from the start.</summary>
    public Transform? cameraTransform;

    /// <summary>Length of one shake, in seconds.</summary>
    public float shakeDuration = 2f;

    /// <summary>Radius of the jitter.</summary>
    public float shakeAmount = 0.7f;

    /// <summary>Seed of the jitter's own random numbers, set by the scene builder.</summary>
    public int jitterSeed = 17;

    private Vector3 orignalCameraPos;
    private bool canShake;
    private float _shakeTimer;
    private float _amount;
    private SeededRandom? _jitter;

    public bool IsShaking => canShake;

    /// <summary>Starts a shake of <see cref="shakeDuration"/> and <see cref="shakeAmount"/> around where the camera is now.</summary>
    public void ShakeCamera() => ShakeCamera(shakeDuration, shakeAmount);

    /// <summary>
    /// Starts a shake of its own length and radius, leaving the fields for the other callers.
    /// A shake started while one runs keeps the first saved place, so it still ends there.
    /// </summary>
    public void ShakeCamera(float duration, float amount)
    {
        var target = cameraTransform ?? Transform;
        if (!canShake)
        {
            orignalCameraPos = target.LocalPosition;
        }

        canShake = true;
        _shakeTimer = duration;
        _amount = amount;
    }

    protected override void Start()
    {
        shakeDuration = 0.1f;
        shakeAmount = 0.3f;
        cameraTransform = Transform;
        orignalCameraPos = cameraTransform.LocalPosition;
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
            _jitter ??= new SeededRandom(jitterSeed);
            var position = orignalCameraPos + (_jitter.InsideUnitSphere * _amount);
            target.LocalPosition = position;
            if (Log.Enabled)
            {
                Log.Info(target.Position.ToString(null, CultureInfo.InvariantCulture));
            }

            _shakeTimer -= Time.DeltaTime;
        }
        else
        {
            _shakeTimer = 0f;
            target.LocalPosition = orignalCameraPos;
            canShake = false;
        }
    }
}
