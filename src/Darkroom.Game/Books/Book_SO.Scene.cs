namespace Darkroom.Game.Books;

public sealed partial class Book_SO
{
    /// <summary>State: the 3D book the carousel made for this book at start-up.</summary>
    public BookScript? BookOnScene;
}
