using Kiln.Engine.Objects;

namespace Kiln.Engine.Loop;

/// <summary>One lifecycle call, as a struct so that a walk over a <see cref="BehaviourList"/> is specialised and inlined.</summary>
internal interface IBehaviourHook
{
    void Invoke(ScriptBehaviour behaviour);
}
