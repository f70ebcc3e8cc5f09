/// <summary>One frame of input as the game read it: the frame's length, the pointer and the keys.</summary>
public readonly record struct RaceFrame(float Delta, float X, float Y, bool Held, int KeysHeld, int KeysPressed);
