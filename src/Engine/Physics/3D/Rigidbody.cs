namespace Pinwheel.Physics;

public sealed class Rigidbody : Behaviour
{
}
