namespace Corvalune.DevTools;

/// <summary>One job for <see cref="IsolatedGames"/>: a name for reports and the request handed to the entry.</summary>
public sealed record IsolatedJob(string Name, string Request);
