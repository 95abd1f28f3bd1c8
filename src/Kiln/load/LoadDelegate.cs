namespace Kiln.Load;

/// <summary>A per-request callback; it gets the loader.</summary>
public delegate void LoadDelegate(Loader loader);
