// Stand-ins for engine widgets that are being written on other branches.
// Delete this file when the real ones land on main.
namespace Wheelhouse.Engine
{
    public static class AudioListener { public static float Volume { get; set; } = 1f; }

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
}
