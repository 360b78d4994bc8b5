using System.Numerics;

namespace Beamstride.Engine.Input;

/// <summary>What a pointer event did, as an observer of the input sees it.</summary>
public enum PointerAction : byte
{
    Press = 0,
    Release = 1,
    Move = 2,
}

/// <summary>
/// Sees every input event as the frame takes it in, in order, before it has any effect: what a
/// recording of a session needs to play it again.
/// </summary>
public interface IInputObserver
{
    void OnPointer(PointerAction action, Vector2 position);

    void OnKey(Key key, bool down);

    void OnTypedChar(char c);
}
