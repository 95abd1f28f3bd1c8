/*
 * Draws an outline in two steps per frame, joined by the stencil image. The pre-render step
 * matches a child camera to the rendering one and draws the masked layers into a temporary target;
 * the image pass then blurs a reduced copy and composes both over the source. The stencil must
 * therefore exist before the image pass, and is given back there, after the render or on
 * tear-down. The child camera and both materials are made on first use and kept until the
 * component is disabled or destroyed.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>
/// Outlines the objects of <see cref="cullingMask"/>: before its camera renders, a hidden outline camera draws
/// those layers into a stencil image; the image pass blurs a scaled copy of it and lays the outline colour where
/// the blur reaches beyond the stencil.
/// </summary>
public class CameraOutline : ScriptBehaviour
{
    public const string NODE = "CameraOutline";

    /// <summary>
    /// Scale of the blur targets against the source. Tap distances count in pixels of the reduced
    /// image, so a smaller value also widens the outline.
    /// </summary>
    public float sample = 0.25f;
    public float spread = 0.5f;
    public int iteration = 2;
    public float intensity = 1f;
    public Color outlineColor = Color.white;
    public LayerMask cullingMask;

    private Camera? outlineCamera;
    private Material? outlineMaterial;
    private Material? blurMaterial;
    private RenderTexture? stencilMap;

    public Camera? camera => GetComponent<Camera>();

    /// <summary>The outline camera's image of the outlined layers, held from before the render to the end of the pass.</summary>
    public RenderTexture? StencilMap => stencilMap;

    /// <summary>The outline camera, once made.</summary>
    public Camera? OutlineCamera => outlineCamera;

    protected override void OnPreRender()
    {
        if (camera is not { } own)
            return;
        ReleaseStencil();
        stencilMap = EffectTargets.Temporary(Screen.width, Screen.height);
        var outline = OutlineCameraOf(own);
        // The view is copied on every render, so the stencil lines up with the image even when the
        // lens settings change between frames.
        outline.depth = own.depth;
        outline.fieldOfView = own.fieldOfView;
        outline.orthographic = own.orthographic;
        outline.orthographicSize = own.orthographicSize;
        outline.nearClipPlane = own.nearClipPlane;
        outline.farClipPlane = own.farClipPlane;
        outline.cullingMask = cullingMask;
        outline.targetTexture = stencilMap;
        outline.Render();
        // The stencil goes back to the temporary pool later, so the camera must not keep it as its
        // target.
        outline.targetTexture = null;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var blur = blurMaterial ??= MakeMaterial(CameraShaders.IEBlur);
        var compose = outlineMaterial ??= MakeMaterial(CameraShaders.IEOutline);
        // Without a stencil or either shader the source is passed on unchanged, so the destination
        // is still written.
        if (stencilMap is null || blur is null || compose is null)
        {
            Graphics.Blit(source, destination);
            ReleaseStencil();
            return;
        }
        // At least 1, because both sizes divide the offsets below. A 1920 × 1080 source at 0.25
        // gives 480 × 270.
        var width = Math.Max(1, (int)(source.width * sample));
        var height = Math.Max(1, (int)(source.height * sample));
        var current = EffectTargets.Temporary(width, height);
        Graphics.Blit(stencilMap, current);
        for (var i = 0; i < iteration; i++)
        {
            var next = EffectTargets.Temporary(width, height);
            // Each round reaches further: with spread 0.5 the taps lie 0.5 pixels out in round 0
            // and 1 pixel in round 1. Dividing by the size turns pixels into texture coordinates.
            blur.SetVector("_Offset", new Vector4((i * spread + 0.5f) / width, (i * spread + 0.5f) / height, 0, 0));
            Graphics.Blit(current, next, blur, 0);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        compose.SetTexture("_StencilMap", stencilMap);
        compose.SetTexture("_BlurMap", current);
        compose.SetColor("_OutlineColor", outlineColor);
        compose.SetFloat("_Intensity", intensity);
        Graphics.Blit(source, destination, compose, 0);
        RenderTexture.ReleaseTemporary(current);
        ReleaseStencil();
    }

    // A render that ran no image pass (the effect switched off meanwhile) must not keep the stencil image.
    protected override void OnPostRender() => ReleaseStencil();

    protected override void OnDisable() => TearDown();

    protected override void OnDestroy() => TearDown();

    private Camera OutlineCameraOf(Camera own)
    {
        // The child may have been destroyed separately, so a dead reference leads to a new camera.
        if (outlineCamera is { IsDestroyed: false })
            return outlineCamera;
        var go = new GameObject(NODE);
        go.transform.SetParent(own.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var outline = go.AddComponent<Camera>();
        // Disabled, so it draws only through the explicit Render call.
        outline.enabled = false;
        outline.clearFlags = CameraClearFlags.SolidColor;
        // Alpha 0 marks empty pixels; the outline shader reads coverage from alpha.
        outline.backgroundColor = new Color(0, 0, 0, 0);
        outline.renderingPath = RenderingPath.VertexLit;
        outline.allowHDR = false;
        outline.useOcclusionCulling = false;
        return outlineCamera = outline;
    }

    private static Material? MakeMaterial(string shaderName) =>
        Shader.Find(shaderName) is { } shader ? new Material(shader) { name = shaderName } : null;

    private void ReleaseStencil()
    {
        if (stencilMap is not null)
            RenderTexture.ReleaseTemporary(stencilMap);
        stencilMap = null;
    }

    /// <summary>
    /// Runs for both disabling and destroying; clearing the fields makes a second run harmless.
    /// </summary>
    private void TearDown()
    {
        ReleaseStencil();
        if (outlineCamera is not null)
            EngineObject.Destroy(outlineCamera.gameObject);
        outlineCamera = null;
        EffectTargets.Drop(ref outlineMaterial);
        EffectTargets.Drop(ref blurMaterial);
    }
}
