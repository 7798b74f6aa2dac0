namespace Darkroom.Engine.Input;

/// <summary>The drawable area in pixels, reported by the backend; the headless host sets it once.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Width divided by height.</summary>
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Raised after the size changed, on the main thread.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Sets the size; called by the backend when the window changes.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>True while the window fills the screen, as the backend last reported.</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>Raised when <see cref="IsFullScreen"/> changes, on the main thread.</summary>
    public event Action<bool>? FullScreenChanged;

    private bool? fullScreenRequest;

    /// <summary>Asks the backend to fill the screen (or to leave full screen) after this frame.</summary>
    public void RequestFullScreen(bool fullScreen) => fullScreenRequest = fullScreen;

    /// <summary>The backend takes the pending request once a frame; null when there is none.</summary>
    public bool? TakeFullScreenRequest()
    {
        var request = fullScreenRequest;
        fullScreenRequest = null;
        return request;
    }

    /// <summary>Called by the backend with the window's state, whoever switched it (a request, a key, the window manager).</summary>
    public void ReportFullScreen(bool fullScreen)
    {
        if (fullScreen == IsFullScreen) return;
        IsFullScreen = fullScreen;
        FullScreenChanged?.Invoke(fullScreen);
    }
}
