/*
 * Holds the fixed table of character descriptions that the figures are built from. ClientTemplates
 * registers one template per entry of All under "Clients/" plus its Name, so the name is the key
 * that links a look, its template and the lists of regulars and VIPs. The receiver stands apart
 * from All: it gets no template there, and Find does not return it.
 */
using Engine;

namespace Kestrova;

public enum HairStyle { Ponytail, Messy, BaldSides, Combed, Pigtails, Bun, Slick, Bob, Curly, Long }
public enum Outfit { Dress, Shirt, Suit, Gown, Cardigan }

/// <summary>Things a character carries or wears over the outfit.</summary>
[Flags]
public enum Extras
{
    /// <summary>
    /// Each value is a separate bit, so one look can combine several: TopHat | BowTie | Monocle is
    /// 64 + 16 + 131072 = 131152. A new extra needs the next unused power of two, 262144, or it
    /// would switch on existing ones.
    /// </summary>
    None = 0, Beret = 1, Cap = 2, Beard = 4, Glasses = 8, BowTie = 16, Pearls = 32, TopHat = 64, SunHat = 128,
    Cape = 256, Fangs = 512, Veil = 1024, Bouquet = 2048, PartyHat = 4096, Balloon = 8192, Scarf = 16384, Tiara = 32768,
    Apron = 65536, Monocle = 131072,
}

/// <summary>How one character looks: skin, hair, clothes and extras, and its build.</summary>
public sealed record ClientLook(
    string Name, string Skin, string Hair, HairStyle HairStyle, Outfit Outfit, string Top, string Bottom, string Shoes,
    string Accent, Extras Extras, float Height = 1f, float Width = 1f);

/// <summary>The bakery's customers and the one who receives the delivered cake.</summary>
public static class ClientLooks
{
    /// <summary>
    /// These names and those in Vips must match a Name in All letter for letter, or loading a
    /// customer by that name gives null.
    /// </summary>
    public static readonly string[] Regulars = { "Camille", "Lenny", "Greg", "Willi", "Emilie", "Martha" };
    public static readonly string[] Vips = { "VIP", "VIP2", "Vampire", "Bride", "BirthDayBoy" };

    /// <summary>
    /// The string arguments go by position: name, skin, hair, then top, bottom, shoes and accent
    /// after the two enums. Swapped colours still compile. Height and Width stay 1 unless named, as
    /// with Greg's Width of 1.18.
    /// </summary>
    public static readonly ClientLook[] All =
    {
        new("Camille", "FFD9C2", "E8955A", HairStyle.Ponytail, Outfit.Dress, "A8E6CF", "A8E6CF", "F48FB1", "FF8FAB", Extras.Beret),
        new("Lenny", "F1C19E", "7A4B2A", HairStyle.Messy, Outfit.Shirt, "7FB7E8", "4F6D8F", "FFFFFF", "FFD54F", Extras.Cap),
        new("Greg", "E8B48F", "6D4C3D", HairStyle.BaldSides, Outfit.Shirt, "9CCC65", "8D6E63", "5D4037", "F1F8E9", Extras.Beard, Width: 1.18f),
        new("Willi", "FFE0C7", "D7D2CC", HairStyle.Combed, Outfit.Suit, "A1887F", "6D5B53", "4E342E", "E57373", Extras.Glasses | Extras.BowTie, Height: 1.04f),
        new("Emilie", "C98A62", "3E2723", HairStyle.Pigtails, Outfit.Dress, "CE93D8", "CE93D8", "FFF176", "FFF59D", Extras.Scarf, Height: 0.94f),
        new("Martha", "FFE3D3", "E6E1EC", HairStyle.Bun, Outfit.Cardigan, "B39DDB", "9575CD", "8D6E63", "FFFFFF", Extras.Glasses | Extras.Pearls),
        new("VIP", "F5CBA7", "3B2A2E", HairStyle.Slick, Outfit.Suit, "34446B", "2C3A5C", "212121", "FFD54F", Extras.TopHat | Extras.BowTie | Extras.Monocle, Height: 1.05f),
        new("VIP2", "8D5B3F", "2B1B17", HairStyle.Long, Outfit.Gown, "E0567A", "E0567A", "FFD54F", "FFE082", Extras.SunHat | Extras.Pearls, Height: 1.03f),
        new("Vampire", "E4DDF2", "1F1A24", HairStyle.Slick, Outfit.Suit, "2E2536", "2E2536", "1B1B1B", "C62851", Extras.Cape | Extras.Fangs | Extras.BowTie, Height: 1.06f),
        new("Bride", "FFDCC8", "A0522D", HairStyle.Bob, Outfit.Gown, "FFFFFF", "FFF8F5", "FFFFFF", "F8BBD0", Extras.Veil | Extras.Bouquet | Extras.Tiara),
        new("BirthDayBoy", "F3C9A5", "F2C14E", HairStyle.Curly, Outfit.Shirt, "FF8A65", "5C9BD5", "FF5252", "FFF176", Extras.PartyHat | Extras.Balloon, Height: 0.84f),
    };

    /// <summary>The delivery's receiver: a cheerful neighbour waiting on the park bench.</summary>
    public static readonly ClientLook Receiver =
        new("Receiver", "F6C7A6", "C0603A", HairStyle.Curly, Outfit.Shirt, "FFCC80", "7986CB", "6D4C41", "FFFFFF", Extras.Apron | Extras.Glasses);

    /// <summary>
    /// Walks All in order and returns the first exact, case-sensitive match, so "BirthdayBoy" finds
    /// nothing while "BirthDayBoy" does; an unknown or empty name gives null.
    /// </summary>
    public static ClientLook? Find(string name)
    {
        foreach (var l in All) if (l.Name == name) return l;
        return null;
    }
}
