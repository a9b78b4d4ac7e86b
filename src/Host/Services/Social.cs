/*
 * Lets callers start a social service and ask whether it has started.
 */
namespace CoilArena.Host.Services;

public interface ISocialService
{
    bool IsInitialized { get; }
    void Initialize();
}
