namespace CityPatrol.Engine;

/// <summary>
/// An engine subsystem driven by the frame loop (physics, user interface, tweens, audio). Every hook is
/// optional; systems run in the order they were added.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Right after input is latched, before physics (pointer events, button clicks).</summary>
    void FrameStart()
    {
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds, after the components' FixedUpdate.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>With the resumed routines and timed invocations, after Update.</summary>
    void AfterUpdate(float scaledDelta, float unscaledDelta)
    {
    }

    /// <summary>After LateUpdate, before drawing (layout, listener updates).</summary>
    void BeforeDraw()
    {
    }

    /// <summary>Before the objects of the outgoing scene are destroyed.</summary>
    void SceneUnloading()
    {
    }
}
