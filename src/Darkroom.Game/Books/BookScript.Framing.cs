namespace Darkroom.Game.Books;

/// <summary>An open book stays where the menu's framing puts the open point, also after the window changed shape while it was hidden.</summary>
public sealed partial class BookScript
{
    protected override void LateUpdate()
    {
        // only a book at rest in the open pose: the opening and closing place it themselves
        if (closeOpen_Ratio < 1f || bookTr == null || bookOpenPointTr == null) return;
        if (bookTr.Position != bookOpenPointTr.Position) bookTr.Position = bookOpenPointTr.Position;
        if (bookTr.Rotation != bookOpenPointTr.Rotation) bookTr.Rotation = bookOpenPointTr.Rotation;
    }
}
