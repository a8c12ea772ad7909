/*
 * Keeps the field's text, length and selection anchor from the end of each frame, so that a tap
 * can hand Collapse the state one frame earlier beside the current text.
 */
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

#pragma warning disable CS8981 // the component keeps the name the screens know it by
/// <summary>On a text field: collapses text that an input method entered twice, at the next tap.</summary>
public sealed class textzenkaku : Component
#pragma warning restore CS8981
{
    public InputField? T1;
    public string S = "";
    public int pos;
    public int Tpos;

    protected override void Start() => T1 ??= GetComponent<InputField>();

    protected override void Update()
    {
        if (T1 is null) return;
        // GetTouch(0) is reached only when a touch exists, since && binds tighter than ||.
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
        {
            var fixedText = DuplicateInputCollapse.Collapse(T1.text, S, Tpos, pos);
            if (fixedText is not null) T1.text = fixedText;
        }
        // Stored after any correction, so the next comparison starts from the collapsed text.
        S = T1.text;
        Tpos = S.Length;
        pos = T1.selectionAnchorPosition;
    }
}
