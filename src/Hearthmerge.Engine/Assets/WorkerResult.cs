namespace Hearthmerge.Engine.Assets;

/// <summary>What the asset tables do with something made on a worker: take it, upload it, free it.</summary>
internal static class WorkerResult
{
    /// <summary>
    /// Uploads what a finished read made and frees it. Null when the read threw (<paramref name="failure"/> says
    /// why), made nothing (no reason), or the upload refused it ("the upload failed").
    /// </summary>
    public static TOut? Upload<TImage, TOut>(Task<TImage?> read, Func<TImage, TOut?> upload, Action<TImage> release,
        out string? failure)
        where TImage : class
        where TOut : struct
    {
        failure = null;
        TImage? made;
        try
        {
            made = read.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e.Message;
            return null;
        }
        if (made == null) return null;
        try
        {
            var uploaded = upload(made);
            if (uploaded == null) failure = "the upload failed";
            return uploaded;
        }
        finally
        {
            release(made);
        }
    }

    /// <summary>Waits for a read no longer wanted and frees what it made; a read that failed made nothing.</summary>
    public static void Drop<T>(Task<T?> read, Action<T> release) where T : class
    {
        try
        {
            if (read.GetAwaiter().GetResult() is { } made) release(made);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing to free.
        }
    }
}
