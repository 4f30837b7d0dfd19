namespace PumpWash.Platform.Audio;

/// <summary>The shape of one cycle of a tone.</summary>
public enum Waveform { Sine, Triangle, Square, Saw }
