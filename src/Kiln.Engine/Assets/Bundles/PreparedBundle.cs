namespace Kiln.Engine.Assets.Bundles;

/// <summary>A bundle read and decoded off the main thread, ready to become an <see cref="AssetBundle"/>.</summary>
internal sealed record PreparedBundle(BundleToc Toc, IReadOnlyList<PreparedAsset> Assets);
