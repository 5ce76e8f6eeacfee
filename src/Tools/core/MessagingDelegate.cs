namespace TOOLS;

/// <summary>A message handler: one payload, no result. Several combine into a chain run in order.</summary>
public delegate void MessagingDelegate(object? data);
