namespace Pavo;

/// <summary>Which look a layer shows, and whether the level is a VIP order.</summary>
public enum CakeType { Origin = 0, Normal = 1, Vip = 2 }

/// <summary>A normal level, or a bakery customer's free-style request.</summary>
public enum LevelStyle { Normal = 0, FreeStyle = 1 }

/// <summary>Carried with the level types; nothing depends on it.</summary>
public enum LoangOption { Slow = 0, Normal = 1, Quick = 2 }
