namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// An asset of a bundle as decoded off the main thread: either finished (<see cref="Ready"/>) or a form that the
/// main thread turns into the asset (decoded pixels, sprite settings, a material or document to resolve).
/// </summary>
internal sealed record PreparedAsset(BundleTocEntry Entry, object Payload, bool Ready);
