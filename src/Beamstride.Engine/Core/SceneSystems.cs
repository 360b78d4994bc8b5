namespace Beamstride.Engine.Core;

/// <summary>An engine service that lives with a scene and takes part in its frame.</summary>
public interface ISceneSystem
{
    /// <summary>Lower runs earlier within the same frame phase.</summary>
    int Order => 0;
}

/// <summary>Runs in every fixed step, after the components' <c>FixedUpdate</c> (the physics step and its contacts).</summary>
public interface IFixedStepSystem : ISceneSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>Runs once a frame after input and the Start of new components, before any Update (interface pointer dispatch).</summary>
public interface IEarlyUpdateSystem : ISceneSystem
{
    void EarlyUpdate();
}

/// <summary>Runs once a frame after the timed routines (tweens, animation).</summary>
public interface IUpdateSystem : ISceneSystem
{
    void Update();
}

/// <summary>Runs once a frame after the components' <c>LateUpdate</c> (the camera rig).</summary>
public interface ILateUpdateSystem : ISceneSystem
{
    void LateUpdate();
}

/// <summary>Runs after rendering, just before the frame's removals.</summary>
public interface IEndOfFrameSystem : ISceneSystem
{
    void EndOfFrame();
}
