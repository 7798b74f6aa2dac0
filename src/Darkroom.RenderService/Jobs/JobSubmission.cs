namespace Darkroom.RenderService.Jobs;

/// <summary>
/// One accepted upload on its way into a job store: the decoded sketch with its prompt and steps, the
/// file exactly as uploaded (what a store outside this process keeps, to be decoded again by the worker),
/// and who sent it (a digest of the bearer token, never the token itself).
/// </summary>
public sealed record JobSubmission(SketchInput Input, ReadOnlyMemory<byte> File, string Owner);
