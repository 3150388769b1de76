namespace Velkars.Shared.Records.Backend;

/// <summary>An answer in decoded form, as the backend side builds it; it has no wire layout of its own.</summary>
public class ServerResponse
{
    public ResponseCode ResponseCode;
    public Guid PlayerId;
    public byte[]? Data;
    public byte[]? ActualUserProfile;
    public string? DebugInfo;
}
