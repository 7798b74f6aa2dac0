namespace Darkroom.Pack;

/// <summary>A reason the packages cannot be made, said to the user without a stack trace.</summary>
public sealed class PackException(string message) : Exception(message);
