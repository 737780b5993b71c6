namespace Hearthmerge.Platform.Backend;

/// <summary>A refused or failed request. The report holds no credentials, so it may go to the log.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage)
    {
        Error = error;
        ErrorMessage = errorMessage;
    }

    public BackendErrorCode Error { get; }
    public string ErrorMessage { get; }

    public string GenerateErrorReport(string message) =>
        string.IsNullOrEmpty(message)
            ? $"{Error} ({(int)Error}): {ErrorMessage}"
            : $"{message}\n{Error} ({(int)Error}): {ErrorMessage}";

    public override string ToString() => GenerateErrorReport("");
}
