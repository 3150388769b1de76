namespace Velkars.Engine.Core;

/// <summary>
/// An engine subsystem that plugs into the frame loop (input, physics, rendering, UI, network services). Every
/// method is optional. Registered systems are called in ascending <see cref="Order"/> (ties in registration
/// order) at these points of each frame:
/// <list type="number">
/// <item><see cref="FrameStart"/>: poll input.</item>
/// <item>for each fixed step: behaviours' FixedUpdate, then <see cref="FixedStep"/> (the physics step, raising its
///   callbacks), then routines waiting for the fixed step.</item>
/// <item>behaviours' Update, then <see cref="AfterUpdate"/> (per-frame service ticks), delayed calls, routines,
///   behaviours' LateUpdate, then <see cref="AfterLateUpdate"/>.</item>
/// <item><see cref="Render3D"/> (cameras by depth), <see cref="RenderCanvases"/> (by sort order),
///   <see cref="BeforeGui"/>, behaviours' OnGUI, then <see cref="Gui"/>.</item>
/// <item>end-of-frame routines, then <see cref="EndOfFrame"/> (present, screenshots), then deferred destruction
///   and scene loads.</item>
/// </list>
/// A throwing system method is logged and the frame goes on.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs earlier within each phase.</summary>
    int Order => 0;

    void FrameStart() { }

    /// <param name="fixedDeltaTime">The length of this step in scaled seconds.</param>
    void FixedStep(float fixedDeltaTime) { }

    void AfterUpdate() { }

    void AfterLateUpdate() { }

    void Render3D() { }

    void RenderCanvases() { }

    /// <summary>Just before the behaviours' OnGUI (set up the immediate-mode GUI state).</summary>
    void BeforeGui() { }

    /// <summary>After the behaviours' OnGUI.</summary>
    void Gui() { }

    void EndOfFrame() { }

    /// <summary>A scene is about to be unloaded (its objects are still there).</summary>
    void SceneUnloading(Scenes.Scene scene) { }

    /// <summary>The host is shutting down, or the system was removed.</summary>
    void Shutdown() { }
}
