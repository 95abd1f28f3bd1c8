namespace Kiln.Load;

/// <summary>A callback that gets the completed group.</summary>
public delegate void LoadGroupDelegate(LoadGroup group);
