using System.Globalization;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Replay;

/// <summary>How a replay is watched: from behind the car, from its bonnet, or from beside the road.</summary>
public enum ReplayCamera { Chase, Bonnet, Trackside }

/// <summary>
/// Watching a replay: Space pauses and goes on, 1 to 4 play at 0.5x, 1x, 2x and 4x, V moves the
/// camera from the chase view to the bonnet and to trackside cameras (set down beside the road
/// ahead of the car, each looking at it as it passes, the next one once the car is well past).
/// A line at the top says what is on. The speed is the time scale: the car still takes its
/// recorded input step by step, so it drives the same at any speed.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    private const float TracksideAhead = 28f;
    private const float TracksideSide = 9f;
    private const float TracksideHeight = 2.5f;
    private const float NextTracksideAfter = 45f;

    private int speed = 1;
    private Vector3 trackside;
    private bool tracksidePlaced;
    private Text? line;

    public bool Paused { get; private set; }

    public float Speed => Speeds[speed];

    public ReplayCamera View { get; private set; }

    protected override void Start()
    {
        var canvas = EngineObject.FindObjectOfType<Canvas>();
        if (canvas is not null)
        {
            // Under the HUD's timer, on a dark band so it reads over any street.
            var rt = UiKit.Rect("ReplayLine", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(760f, 34f));
            UiKit.AddImage(rt, new Color(0f, 0f, 0f, 0.5f), raycast: false);
            line = UiKit.AddText(UiKit.Fill("Text", rt), "", 20, Color.White);
        }
        Show();
    }

    protected override void Update()
    {
        var input = EngineContext.Current?.Input;
        if (input is null) return;
        if (input.GetKeyDown(KeyCode.Space)) SetPaused(!Paused);
        for (int i = 0; i < Speeds.Length; i++)
            if (input.GetKeyDown(KeyCode.Alpha1 + i)) SetSpeed(i);
        if (input.GetKeyDown(KeyCode.V)) NextView();
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Time.TimeScale = paused ? 0f : Speed;
        Show();
    }

    public void SetSpeed(int index)
    {
        speed = Math.Clamp(index, 0, Speeds.Length - 1);
        if (!Paused) Time.TimeScale = Speed;
        Show();
    }

    public void NextView()
    {
        View = (ReplayCamera)(((int)View + 1) % 3);
        var chase = EngineObject.FindObjectOfType<ChaseCamera>();
        if (chase is not null)
        {
            chase.Enabled = View != ReplayCamera.Trackside;
            chase.View = View == ReplayCamera.Bonnet ? ChaseView.Bonnet : ChaseView.Chase;
        }
        tracksidePlaced = false;
        Show();
    }

    protected override void LateUpdate()
    {
        if (View != ReplayCamera.Trackside || VehicleScene.PlayerVehicle is not { } car || Camera.Main is not { } camera) return;
        var at = car.Transform.Position;
        if (!tracksidePlaced || Vector3.Distance(Flat(at), Flat(trackside)) > NextTracksideAfter)
        {
            var t = car.Transform;
            var ahead = Flat(t.Forward);
            ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            var side = new Vector3(ahead.Z, 0f, -ahead.X);
            trackside = at + ahead * TracksideAhead + side * TracksideSide + new Vector3(0f, TracksideHeight, 0f);
            tracksidePlaced = true;
        }
        camera.Transform.Position = trackside;
        camera.Transform.LookAt(at + new Vector3(0f, 0.8f, 0f));
    }

    private void Show()
    {
        if (line is null) return;
        string view = View switch { ReplayCamera.Bonnet => "bonnet", ReplayCamera.Trackside => "trackside", _ => "chase" };
        line.Value = string.Format(CultureInfo.InvariantCulture, "REPLAY  {0}  {1}x  {2}   (Space pause, 1-4 speed, V camera)",
            Paused ? "paused" : "playing", Speed, view);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
