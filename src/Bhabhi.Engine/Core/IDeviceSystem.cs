namespace Bhabhi.Engine;

/// <summary>
/// A service that plugs into a device's frame (the network client is one). Each hook runs on the
/// device's thread, with <see cref="Device.Current"/> set.
/// </summary>
public interface IDeviceSystem
{
    /// <summary>Frame step 1: apply what arrived from outside since the last frame.</summary>
    void BeforeFrame(Device device) { }

    /// <summary>Frame step 7: send what must go out once per frame or per tick.</summary>
    void AfterFrame(Device device) { }

    /// <summary>After a scene load has completed (its objects exist and have been created).</summary>
    void SceneLoaded(Device device, Scene scene) { }

    /// <summary>When the device shuts down.</summary>
    void Shutdown(Device device) { }
}

/// <summary>Draws a device's scene; the window project provides one, headless devices have none.</summary>
public interface IDeviceRenderer
{
    void Draw(Device device);
}
