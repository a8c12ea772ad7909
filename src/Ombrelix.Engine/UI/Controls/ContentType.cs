/*
 * Names the content kinds an InputField can take through contentType.
 */
namespace Ombrelix.Engine.UI;

public enum ContentType { Standard, EmailAddress, DecimalNumber, IntegerNumber, Password }
