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
/// A line at the top says what is on; watched from the game, the back key leaves. The speed is how
/// many recorded frames a shown frame plays (<see cref="FrameFeed.StepShown"/>): the game itself
/// runs at its own time scale, so the run ends as recorded at any speed.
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
    private ReplayPlayer? player;
    private bool ended;

    public bool Paused { get; private set; }

    public float Speed => Speeds[speed];

    public ReplayCamera View { get; private set; }

    protected override void Start()
    {
        player = GetComponent<ReplayPlayer>();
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
        // Watched from the game: the back key and Backspace go back to where the player came from.
        if (ReplayWatch.Watching && (input.GetKeyDown(KeyCode.Escape) || EventSystem.Current.TakeCancel()))
        {
            ReplayWatch.Leave();
            return;
        }
        if (input.GetKeyDown(KeyCode.Space)) SetPaused(!Paused);
        for (int i = 0; i < Speeds.Length; i++)
            if (input.GetKeyDown(KeyCode.Alpha1 + i)) SetSpeed(i);
        if (input.GetKeyDown(KeyCode.V)) NextView();
        if (!ended && player?.Outcome is not null)
        {
            ended = true;
            Show();
        }
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Time.TimeScale = paused ? 0f : 1f;
        if (FrameFeed.Current is { } feed) feed.Paused = paused;
        Show();
    }

    public void SetSpeed(int index)
    {
        speed = Math.Clamp(index, 0, Speeds.Length - 1);
        if (FrameFeed.Current is { } feed) feed.Speed = Speed;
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
        string state = Localization.Get(ended ? ReplayTextKeys.Ended : Paused ? ReplayTextKeys.Paused : ReplayTextKeys.Playing);
        string view = Localization.Get(View switch { ReplayCamera.Bonnet => ReplayTextKeys.Bonnet, ReplayCamera.Trackside => ReplayTextKeys.Trackside, _ => ReplayTextKeys.Chase });
        line.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get(ReplayTextKeys.Line),
            state, Speed, view, ReplayWatch.Watching ? Localization.Get(ReplayTextKeys.Back) : "");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
