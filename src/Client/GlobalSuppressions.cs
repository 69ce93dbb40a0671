using System.Diagnostics.CodeAnalysis;

// The skill system holds the battle's generators, seeded once per battle: the one place game code makes a Random.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The battle's seeded generators",
    Scope = "type", Target = "~T:Client.Battle.Skills.SkillManager")]
