namespace Kiln.Engine.Rendering;

/// <summary>Whether a render device can run image effects: it must make a render target and a texture of it. Probed once per device.</summary>
internal static class ImageEffectSupport
{
    private static IRenderDevice? probed;
    private static bool supported;

    public static bool Of(IRenderDevice device)
    {
        if (!ReferenceEquals(device, probed))
        {
            supported = Probe(device);
            probed = device;
        }
        return supported;
    }

    private static bool Probe(IRenderDevice device)
    {
        try
        {
            var target = device.CreateRenderTarget(1, 1, 0);
            var works = target.Id != 0 && device.GetRenderTargetTexture(target).Id != 0;
            if (target.Id != 0)
                device.DestroyRenderTarget(target);
            return works;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
