using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// Spins the showroom turntable from horizontal drags, smoothed, and turns it to a fixed view
/// angle when a garage panel asks for one.
/// </summary>
public sealed class SwipeHandler : SceneController<SwipeHandler>
{
    public float _velocity;
    public float _smoothDelay = 0.2f;
    /// <summary>Smoothed spin in degrees per frame.</summary>
    public float _smoothedValue;
    public float _rotationSpeed = 1f;
    public float _degreesToRotate;
    public Transform? rotationTarget;
    public float orbitX;
    public MobileDrag? m_drag;
    public bool isRotating;

    /// <summary>The turntable's heading at the top level, which leaving the garage turns back to.</summary>
    public float homeAngle;

    /// <summary>The orbit camera, put back on its first view when the garage closes.</summary>
    public CameraRotate? orbitCamera;

    protected override void Start()
    {
        isRotating = false;
        if (rotationTarget is not null) homeAngle = rotationTarget.LocalEulerAngles.Y;
    }

    /// <summary>The top-level view: the turntable at its first heading and the camera on its first orbit.</summary>
    public void ReturnHome()
    {
        orbitX = 0f;
        _smoothedValue = 0f;
        _velocity = 0f;
        RotateTo(homeAngle);
        orbitCamera?.ReturnHome();
    }

    protected override void Update()
    {
        if (isRotating) return;
        Orbit();
        if (rotationTarget is not null) rotateObject(rotationTarget);
    }

    private void Orbit()
    {
        if (Input.GetMouseButton(0))
        {
            if (m_drag is not null) orbitX += m_drag.orbitX * 0.02f;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            orbitX = 0f;
        }
    }

    public void rotateObject(Transform objectToRotate)
    {
        _degreesToRotate = orbitX * _rotationSpeed;
        _smoothedValue = Mathf.SmoothDamp(_smoothedValue, _degreesToRotate, ref _velocity, _smoothDelay, float.PositiveInfinity, Time.DeltaTime);
        // The spring's tail never quite reaches nothing; a ten-thousandth of a degree per frame is nothing.
        if (_degreesToRotate == 0f && MathF.Abs(_smoothedValue) < 1e-4f)
        {
            _smoothedValue = 0f;
            _velocity = 0f;
        }
        // A turn by nothing would still mark the turntable moved and make physics re-place the car.
        if (_smoothedValue != 0f) objectToRotate.Rotate(new System.Numerics.Vector3(0f, _smoothedValue, 0f), Space.Self);
    }

    public void RotateTo(float to)
    {
        if (rotationTarget is null) return;
        isRotating = true;
        Tween.RotateY(rotationTarget, to, 0.4f).SetEase(Ease.OutQuad).OnComplete(() => isRotating = false);
    }
}
