namespace Cloud.Model;

/// <summary>One (cluster, time slot) pair chosen for display.</summary>
public sealed record ClusterInfo(string ClusterID, string Datetime);
