/*
 * Keeps a camera at a distance from a target and turns it with a one-finger drag. Init records the
 * starting view and must run before LateUpdate has useful values, which Start sees to. Each
 * LateUpdate first settles the rotation, from the drag or from the return begun by ReturnHome, and
 * then derives the position from that rotation, so the camera keeps looking past the same point.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>Orbits its camera around a target point while one finger moves over the screen (not over the UI).</summary>
public sealed class CameraRotate : Behaviour
{
    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public float zoomDampening = 5f;

    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation;
    public Quaternion desiredRotation;
    public Quaternion rotation;
    public Vector3 position;

    /// <summary>
    /// The starting view, captured by Init; calling Init again makes the current view the new home.
    /// </summary>
    private Quaternion homeRotation;
    private float homeX, homeY;
    private bool returning;

    protected override void Start() => Init();

    /// <summary>Eases back to the view the camera started with (leaving the garage).</summary>
    public void ReturnHome()
    {
        // Sets the goal and leaves the motion to LateUpdate. The degrees are reset too, so the
        // next drag continues from the home view and not from the old angles.
        returning = true;
        desiredRotation = homeRotation;
        xDeg = homeX;
        yDeg = homeY;
    }

    public void Init()
    {
        // With no target set, one is placed straight ahead at averageDistance, so with a zero
        // offset the camera stays where it stands.
        if (targetObject is null)
        {
            var target = new GameObject("Cam Target");
            target.Transform.Position = Transform.Position + Transform.Forward * averageDistance;
            targetObject = target.Transform;
        }
        currentDistance = averageDistance;
        desiredDistance = averageDistance;
        position = Transform.Position;
        rotation = Transform.Rotation;
        currentRotation = Transform.Rotation;
        desiredRotation = Transform.Rotation;
        xDeg = Mathf.Angle(Vector3.UnitX, Transform.Right);
        yDeg = Mathf.Angle(Vector3.UnitY, Transform.Up);
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        homeRotation = rotation;
        homeX = xDeg;
        homeY = yDeg;
    }

    protected override void LateUpdate()
    {
        if (targetObject is null) return;
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved && !IsPointerOverUI())
        {
            // One unit of axis movement turns the goal by 200 * 0.02 = 4 degrees.
            xDeg += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            yDeg -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Rotation3.Euler(yDeg, xDeg, 0f);
            currentRotation = Transform.Rotation;
            // Moves a tenth of the way (5 * 0.02) to the goal on each frame in which the finger
            // moves.
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Mathf.Clamp01(zoomDampening * 0.02f));
            Transform.Rotation = rotation;
            returning = false;
        }
        else if (returning)
        {
            rotation = Rotation3.Slerp(Transform.Rotation, homeRotation, Mathf.Clamp01(6f * Time.DeltaTime));
            // Easing closes a fraction of the gap each frame and might never land exactly, so a
            // nearly equal rotation snaps home and ends the return.
            if (Quaternion.Dot(rotation, homeRotation) > 0.999999f) { rotation = homeRotation; returning = false; }
            Transform.Rotation = rotation;
        }
        desiredDistance = Mathf.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = Mathf.Lerp(currentDistance, desiredDistance, zoomDampening * 0.02f);
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        Transform.Position = position;
    }

    /// <summary>
    /// Removes at most one full turn before clamping: with limits of -80 and 80, 370 becomes 10,
    /// while 100 becomes 80.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    public bool IsPointerOverUI() => EventSystem.IsPointerOverUI(Input.MousePosition);
}
