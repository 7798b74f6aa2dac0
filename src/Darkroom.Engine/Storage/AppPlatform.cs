namespace Darkroom.Engine.Storage;

/// <summary>The desktop platforms whose folder conventions <see cref="AppPaths"/> follows.</summary>
public enum AppPlatform
{
    Linux,
    Windows,
    MacOS,
}
