namespace Lintas.Platform;

public sealed partial class Engine
{
    PhysicsWorld? _physics;

    /// <summary>The physics world, created on first use and stepped in every fixed step from then on.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }
}
