namespace Darkroom.Desktop.Automation;

/// <summary>The file the --ui-map flag keeps up to date: the scene, the window size and the controls on screen.</summary>
public sealed record UiMap(string Scene, int WindowWidth, int WindowHeight, IReadOnlyList<UiMapControl> Controls);
