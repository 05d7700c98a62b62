using Wheelhouse.Engine;

// Stand-in for the showroom car controller being written on another branch.
// Delete this file when the real one lands on main.
namespace Wheelhouse.Game.Interim
{
    public sealed class Test : Behaviour
    {
        [Serializable]
        public sealed class Wheel
        {
            public WheelCollider? wheelCollider;
            public Transform? wheelTransform;
            public bool handbrake;
        }

        public Wheel[] wheels = Array.Empty<Wheel>();
    }
}
