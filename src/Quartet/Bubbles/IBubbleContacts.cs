namespace Quartet.Bubbles;

/// <summary>What a flying shot can touch: the bubbles standing on the field.</summary>
public interface IBubbleContacts
{
    /// <summary>Does a shot centred at (x, y) touch any bubble within the contact distance.</summary>
    bool IsCollidingOthers(float x, float y, float epsilon);

    /// <summary>Does the cell hold a bubble.</summary>
    bool IsOccupied(Index cell);
}
