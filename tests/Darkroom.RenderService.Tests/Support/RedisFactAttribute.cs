namespace Darkroom.RenderService.Tests.Support;

/// <summary>A test against a real redis-server: skipped, saying why, where none is installed, except on CI, which must run it.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Missing is { } missing && Environment.GetEnvironmentVariable("CI") != "true") Skip = missing;
    }
}
