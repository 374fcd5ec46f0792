namespace Pinwheel.Physics;

public sealed class Rigidbody2D : Behaviour
{
}
