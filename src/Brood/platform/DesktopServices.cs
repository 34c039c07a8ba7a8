using Nest.Core;

namespace Brood.Platform;

/// <summary>What a share sheet says of a share: it may not know (<see cref="Unknown"/>).</summary>
public enum ShareResult { Unknown, Shared, NotShared }

/// <summary>The share sheet: hands a file to the desktop.</summary>
public interface IShareSheet
{
    /// <summary>Shares the file; the callback gets the result and the name of the app that took it (empty when
    /// none did).</summary>
    void ShareFile(string filePath, string subject, Action<ShareResult, string> result);
}

/// <summary>Web pages opened in the browser.</summary>
public interface IWebPages
{
    void Open(string url);
}

/// <summary>The language the user's system is set to.</summary>
public interface ISystemLanguage
{
    SystemLanguage language { get; }
}
