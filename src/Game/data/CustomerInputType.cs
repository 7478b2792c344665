/// <summary>How a deal ended; the payload of the dealing-end broadcast.</summary>
public enum CustomerInputType
{
    ACCEPTED = 0,
    DECLINEED = 1,
    CALL_POLICE = 2,
}
