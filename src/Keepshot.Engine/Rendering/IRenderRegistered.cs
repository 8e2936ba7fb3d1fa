namespace Keepshot.Engine;

/// <summary>A component the render pipeline keeps in a list while it is enabled and active.</summary>
internal interface IRenderRegistered
{
    /// <summary>Position in the pipeline's list, −1 when not in it.</summary>
    int RenderSlot { get; set; }

    /// <summary>Registration order, given once: ties in draw order go to the earlier one.</summary>
    int Sequence { get; set; }
}
