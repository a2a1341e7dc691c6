namespace SnakeFlip.Engine;

/// <summary>Runs once per fixed step, after every component's <see cref="Component.OnStep"/> (physics lives here).</summary>
public interface IStepSystem
{
    void Step(float dt);
}

/// <summary>Runs once per frame after waiting routines and before after-frame calls (tweens live here).</summary>
public interface IFrameSystem
{
    void Update(float dt);
}

/// <summary>Runs once per frame right after input is read, before first runs and every component's hooks (UI clicks live here).</summary>
public interface IInputSystem
{
    void ProcessInput(Input input);
}

/// <summary>Hears every object the destruction phase destroys, after its components heard <see cref="Component.OnDestroyed"/>.</summary>
/// <remarks>Lets a system that holds objects let go of them at once instead of asking each one every frame.</remarks>
public interface IDestructionSystem
{
    void Destroyed(SceneObject o);
}
