using Ombrelix.Engine;

/// <summary>The rows of a <see cref="ListViewContent"/>.</summary>
public interface IListViewItemProvider
{
    /// <summary>Number of rows.</summary>
    int ItemSize { get; }

    /// <summary>The row's extent along the scrolling axis.</summary>
    float GetItemScale(int index);

    /// <summary>A row filled for <paramref name="index"/>; <paramref name="recyclableItem"/> is a row offered for reuse, or null.</summary>
    RectTransform GetItem(int index, RectTransform? recyclableItem);
}
