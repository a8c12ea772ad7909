/*
 * Selects whether place names and addresses are written in English or Japanese.
 */
namespace Ombrelix.Server.Geocoding;

public enum GeocodeLanguage { English, Japanese }
