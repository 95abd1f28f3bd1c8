namespace Kiln.Engine.Objects;

/// <summary>The per-frame and notice hooks a script type overrides; found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    ApplicationFocus = 8,
    ApplicationPause = 16,
    ApplicationQuit = 32,
    PreRender = 64,
    RenderImage = 128,
    PostRender = 256,
}
