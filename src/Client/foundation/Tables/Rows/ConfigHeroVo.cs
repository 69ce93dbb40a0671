/*
 * Turns one line of the hero table, already split into cells, into an object with public fields.
 * The constructor converts cells 0 to 44 through TableCells by index and field name, so the index
 * in each call, not the order of the declarations, ties a field to its column. Three more fields
 * have no column and get fixed values at the end. A null array skips both steps. ai_Type is worked
 * out from type on each read, and ToString hands the whole row to RowText.
 */
using Client.Battle.Model;

namespace Client.Foundation;

/// <summary>A row of the hero table (45 columns).</summary>
public sealed class ConfigHeroVo
{
    public int id;
    public string? name;
    public int avatar_id;
    public int level;
    public int quality;
    /// <summary>
    /// ai_Type compares this with 3 on each read, so a later change to the field shows at once: 3
    /// gives JinZhang, 4 gives YuanCheng. A row built from null keeps 0 and so counts as JinZhang.
    /// </summary>
    public int type;
    public int damage_type;
    public string? desc;
    public int[]? skill_ids;
    public string? origin;
    public string? remould_num;
    public string? remould_gold;
    public string? hp_up_lv;
    public string? atk_up_lv;
    public string? def_up_lv;
    public string? light_resist_up_lv;
    public string? hp_up_streng_lv;
    public string? atk_up_streng_lv;
    public string? def_up_streng_lv;
    public string? light_resist_up_streng_lv;
    public string? streng_item;
    public string? streng_gold;
    public float hp;
    public float atk;
    public float def;
    public float light_resist;
    public float crit;
    public float dodge;
    public float entity_resist;
    public float dec_damage;
    public float inc_damage;
    public float fire_range;
    public float move_speed;
    public float atk_speed;
    public float crit_multi;
    public string? dogface;
    public int frag_id;
    public int frag_num;
    public int compose_gold;
    public int compose_frag_num;
    public int fashion_restrict_lv;
    public int fashion_restrict_streng_lv;
    public int fashion_restrict_deads;
    public string? manu_word;
    public string? ability_description;
    /// <summary>
    /// No column feeds this field or the two below it; the constructor sets them itself after the
    /// last cell.
    /// </summary>
    public string? server_name;
    public int appointment_lv;
    public int tntimacy;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public ConfigHeroVo(string[]? arr)
    {
        // Null is accepted, and the row then holds only language defaults: numbers are 0, strings
        // and skill_ids are null, which is why those are declared nullable. appointment_lv is also
        // 0 in such a row, not the 1 that a row read from cells gets.
        if (arr == null)
        {
            return;
        }

        // Indexes are zero-based, so the 45th column is cell 44. A column inserted in the middle
        // of the table means raising every later index here by one.
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        avatar_id = TableCells.Int(arr, 2, nameof(avatar_id));
        level = TableCells.Int(arr, 3, nameof(level));
        quality = TableCells.Int(arr, 4, nameof(quality));
        type = TableCells.Int(arr, 5, nameof(type));
        damage_type = TableCells.Int(arr, 6, nameof(damage_type));
        desc = TableCells.Text(arr, 7, nameof(desc));
        // The one cell read as a list of numbers, with a comma as separator. Cells 9 to 21 stay
        // strings, so whoever needs numbers from them has to parse them.
        skill_ids = TableCells.IntList(arr, 8, nameof(skill_ids), ',');
        origin = TableCells.Str(arr, 9, nameof(origin));
        remould_num = TableCells.Str(arr, 10, nameof(remould_num));
        remould_gold = TableCells.Str(arr, 11, nameof(remould_gold));
        hp_up_lv = TableCells.Str(arr, 12, nameof(hp_up_lv));
        atk_up_lv = TableCells.Str(arr, 13, nameof(atk_up_lv));
        def_up_lv = TableCells.Str(arr, 14, nameof(def_up_lv));
        light_resist_up_lv = TableCells.Str(arr, 15, nameof(light_resist_up_lv));
        hp_up_streng_lv = TableCells.Str(arr, 16, nameof(hp_up_streng_lv));
        atk_up_streng_lv = TableCells.Str(arr, 17, nameof(atk_up_streng_lv));
        def_up_streng_lv = TableCells.Str(arr, 18, nameof(def_up_streng_lv));
        light_resist_up_streng_lv = TableCells.Str(arr, 19, nameof(light_resist_up_streng_lv));
        streng_item = TableCells.Str(arr, 20, nameof(streng_item));
        streng_gold = TableCells.Str(arr, 21, nameof(streng_gold));
        hp = TableCells.Float(arr, 22, nameof(hp));
        atk = TableCells.Float(arr, 23, nameof(atk));
        def = TableCells.Float(arr, 24, nameof(def));
        light_resist = TableCells.Float(arr, 25, nameof(light_resist));
        crit = TableCells.Float(arr, 26, nameof(crit));
        dodge = TableCells.Float(arr, 27, nameof(dodge));
        entity_resist = TableCells.Float(arr, 28, nameof(entity_resist));
        dec_damage = TableCells.Float(arr, 29, nameof(dec_damage));
        inc_damage = TableCells.Float(arr, 30, nameof(inc_damage));
        fire_range = TableCells.Float(arr, 31, nameof(fire_range));
        move_speed = TableCells.Float(arr, 32, nameof(move_speed));
        atk_speed = TableCells.Float(arr, 33, nameof(atk_speed));
        crit_multi = TableCells.Float(arr, 34, nameof(crit_multi));
        dogface = TableCells.Str(arr, 35, nameof(dogface));
        frag_id = TableCells.Int(arr, 36, nameof(frag_id));
        frag_num = TableCells.Int(arr, 37, nameof(frag_num));
        compose_gold = TableCells.Int(arr, 38, nameof(compose_gold));
        compose_frag_num = TableCells.Int(arr, 39, nameof(compose_frag_num));
        fashion_restrict_lv = TableCells.Int(arr, 40, nameof(fashion_restrict_lv));
        fashion_restrict_streng_lv = TableCells.Int(arr, 41, nameof(fashion_restrict_streng_lv));
        fashion_restrict_deads = TableCells.Int(arr, 42, nameof(fashion_restrict_deads));
        manu_word = TableCells.Text(arr, 43, nameof(manu_word));
        ability_description = TableCells.Str(arr, 44, nameof(ability_description));
        // From here on nothing comes from arr: every row read from cells starts with the same
        // three values, and other code can overwrite them because the fields are public.
        server_name = null;
        appointment_lv = 1;
        tntimacy = 0;
    }

    /// <summary>Ranged when the troop type is above 3 (support, shooter, sniper), else melee.</summary>
    public AIType ai_Type => type > 3 ? AIType.YuanCheng : AIType.JinZhang;

    /// <summary>Debug text of every field.</summary>
    public override string ToString() => RowText.Braced(this);
}
