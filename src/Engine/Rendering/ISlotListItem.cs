namespace Nestbreaker.Engine;

/// <summary>A part that sits in one <see cref="SlotList{T}"/> while it is enabled.</summary>
internal interface ISlotListItem
{
    /// <summary>Its place in the list, -1 when not listed. Set by the list only.</summary>
    int ListSlot { get; set; }
}
