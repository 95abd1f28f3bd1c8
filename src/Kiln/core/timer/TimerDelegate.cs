namespace Kiln.Timer;

/// <summary>Timer callback that receives the timer's name and its payload.</summary>
public delegate void TimerDelegate(string name, TimerData? data);
