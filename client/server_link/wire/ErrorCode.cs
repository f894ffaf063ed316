namespace Common;

/// <summary>The envelope result "r" of a reply.</summary>
public enum ErrorCode
{
    Ok = 0,
    OperationTimeout = 1,
    OperationInvalid = 2,
    OperationInvalidInServer = 3,
    OperationNotAuthorized = 4,
}
