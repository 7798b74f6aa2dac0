using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>One bending page of the 3D book: two page bones and the in-between bone kept halfway between them.</summary>
public sealed class MiddlePageHelper
{
    public Transform? Origin_1;

    public Transform? Origin_2;

    public Transform? Middle;
}
