/*
 * Adapts each script notice to a struct that BehaviourList.Walk takes as a type argument, so
 * calling a hook on each entry needs neither a delegate nor boxing. The per-frame hooks and Quit
 * hold no state and are passed as default, while Focus and Pause carry one value that every entry
 * of the walk receives.
 */
using Kiln.Engine.Objects;

namespace Kiln.Engine.Loop;

/// <summary>The hook calls the frame loop walks its lists with.</summary>
internal static class BehaviourHooks
{
    public readonly struct Update : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeUpdate();
    }

    public readonly struct LateUpdate : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeLateUpdate();
    }

    public readonly struct FixedUpdate : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeFixedUpdate();
    }

    public readonly struct Focus(bool value) : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeApplicationFocus(value);
    }

    public readonly struct Pause(bool value) : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeApplicationPause(value);
    }

    public readonly struct Quit : IBehaviourHook
    {
        public void Invoke(ScriptBehaviour behaviour) => behaviour.InvokeApplicationQuit();
    }
}
