using System.Collections;
using Kiln.Engine.Loop;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Objects;

/// <summary>
/// The base of C# scripts. Lifecycle: Awake, OnEnable, Start (once, before the first update or fixed update),
/// then each frame FixedUpdate (per fixed step), Update and LateUpdate, and OnDisable, OnDestroy at the end. On a
/// camera's object, OnPreRender, OnRenderImage (image effects) and OnPostRender run as the camera renders.
/// Only hooks a type overrides are called each frame.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    private List<Routine>? routines;

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>Starts a routine owned by this component; it runs to its first yield before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            throw new InvalidOperationException($"Failed to start a routine on '{name}': the object is inactive or destroyed.");
        }
        var world = EngineWorld.Require($"start a routine on '{name}'");
        var handle = world.Routines.Start(this, routine);
        if (!handle.isDone)
        {
            (routines ??= []).Add(handle);
        }
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this))
        {
            routine.Finish();
        }
    }

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }
        while (routines.Count > 0)
        {
            routines[^1].Finish();
        }
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeApplicationFocus(bool focus) => OnApplicationFocus(focus);

    internal void InvokeApplicationPause(bool pause) => OnApplicationPause(pause);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal void InvokePreRender() => OnPreRender();

    internal void InvokeRenderImage(RenderTexture source, RenderTexture? destination) => OnRenderImage(source, destination);

    internal void InvokePostRender() => OnPostRender();

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnApplicationFocus(bool focus)
    {
    }

    protected virtual void OnApplicationPause(bool pause)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>On a camera's object: called before the camera draws.</summary>
    protected virtual void OnPreRender()
    {
    }

    /// <summary>
    /// An image effect on a camera's object: called after the camera drew, in component order, with the image so far in
    /// <paramref name="source"/>; write the processed image into <paramref name="destination"/> (none: the screen).
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);

    /// <summary>On a camera's object: called after the camera drew and its image effects ran.</summary>
    protected virtual void OnPostRender()
    {
    }
}
