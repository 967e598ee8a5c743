namespace Pelloran.Core;

/// <summary>Video tickets held; one stands in for watching a rewarded video.</summary>
public sealed class TicketData
{
    public int VideoTicket;
}
