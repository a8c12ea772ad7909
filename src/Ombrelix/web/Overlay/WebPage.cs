/*
 * Carries one parsed page from the session to the view, with its blocks in document order and
 * filtered views of them that are worked out anew on each enumeration.
 */
namespace Web.Overlay;

/// <summary>A loaded page reduced to what the overlay shows natively.</summary>
public sealed class WebPage
{
    public WebPage(Uri address, int status, string title, IReadOnlyList<PageBlock> blocks, IReadOnlyList<PageForm> forms)
    {
        Address = address;
        Status = status;
        Title = title;
        Blocks = blocks;
        Forms = forms;
    }

    public Uri Address { get; }
    public int Status { get; }
    public string Title { get; }
    public IReadOnlyList<PageBlock> Blocks { get; }
    public IReadOnlyList<PageForm> Forms { get; }

    public IEnumerable<FieldBlock> Fields => Blocks.OfType<FieldBlock>();
    public IEnumerable<ButtonBlock> Buttons => Blocks.OfType<ButtonBlock>();
    /// <summary>
    /// Runs whose address could not be resolved have no Href and are left out.
    /// </summary>
    public IEnumerable<InlineRun> Links => Blocks.OfType<ParagraphBlock>().SelectMany(p => p.Runs).Where(r => r.Href is not null);
}
