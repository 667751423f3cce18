namespace Bhabhi.Engine;

/// <summary>The device's 2D physics world, stepped at a fixed 50 Hz from the frame time.</summary>
public sealed class Physics2D
{
    private readonly Device _device;
    private double _accumulator;

    internal Physics2D(Device device) => _device = device;

    /// <summary>Frame step 3: as many fixed steps as the frame time covers, each followed by the physics-step hooks.</summary>
    internal void Advance(float frameSeconds)
    {
        float step = _device.Time.FixedDeltaTime;
        _accumulator += frameSeconds;
        int budget = 8; // a long stall must not spiral into ever more steps
        while (_accumulator >= step - 1e-9 && budget-- > 0)
        {
            _accumulator -= step;
            foreach (var c in _device.Components.Snapshot())
                if (c.Started && c.IsActiveAndEnabled) Device.Guard(c, c.OnPhysicsStep);
        }
        if (budget <= 0) _accumulator = 0;
    }
}
