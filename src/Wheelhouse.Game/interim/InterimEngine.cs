using System.Numerics;

// Stand-ins for engine services that are being written on other branches.
// Delete this file when the real ones land on main.
namespace Wheelhouse.Engine
{
    public enum Ease { Linear, InCubic, OutQuad }

    public sealed class TweenHandle
    {
        public TweenHandle OnComplete(Action a) { a(); return this; }
    }

    public static class Tween
    {
        public static TweenHandle LocalRotate(Transform t, Vector3 euler, float duration, Ease ease)
        { t.LocalEulerAngles = euler; return new TweenHandle(); }
        public static TweenHandle RotateY(Transform t, float yaw, float duration, Ease ease)
        { var e = t.EulerAngles; t.EulerAngles = new Vector3(e.X, yaw, e.Z); return new TweenHandle(); }
    }

    public static class Localization
    {
        public static string Language { get; set; } = "English";
        public static string Get(string key) => key;
    }

    public sealed class Slider : Behaviour
    {
        public float MinValue { get; set; }
        public float MaxValue { get; set; } = 1f;
        public float Value { get; set; }
        private readonly List<Action<float>> listeners = new();
        public void AddListener(Action<float> a) => listeners.Add(a);
    }

    public sealed class InputField : Behaviour
    {
        public string Text { get; set; } = "";
        public int CharacterLimit { get; set; }
        private readonly List<Action<string>> listeners = new();
        public void AddListener(Action<string> a) => listeners.Add(a);
    }

    public static class AudioListener { public static float Volume { get; set; } = 1f; }

    public sealed class Canvas : Behaviour { }

    public static class EventSystem
    {
        public static bool IsPointerOverUI(Vector2 screenPosition) => false;
    }

    public readonly record struct PointerEventData(Vector2 Position, Vector2 Delta);

    public interface IDragHandler { void OnDrag(PointerEventData e); }
    public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

    public sealed class WebRequest : CustomYieldInstruction
    {
        private WebRequest() { }
        public static WebRequest Get(string url) => new() { IsDone = true, IsNetworkError = true, Error = "not connected" };
        public bool IsDone { get; private set; }
        public bool IsNetworkError { get; private set; }
        public bool IsHttpError { get; private set; }
        public string Error { get; private set; } = "";
        public string Text { get; private set; } = "";
        public override bool KeepWaiting => !IsDone;
    }

    public static class JsonFields
    {
        public static T? FromJson<T>(string json) where T : class, new() => null;
    }
}
