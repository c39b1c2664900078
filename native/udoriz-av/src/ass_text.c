/* ASS events reduced to the player's rich text: italic, bold and colour
 * survive, every other override and drawing is dropped. FFmpeg's text
 * decoders (SubRip, mov_text, WebVTT, ASS itself) all speak ASS, so this is
 * the one place their styling is read. */
#include <ctype.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <strings.h>

#include "internal.h"

#define NO_COLOUR (-1)
#define WHITE 0xFFFFFF

typedef struct state {
    int italic, bold, colour;
} state;

static const uav_ass_style *find_style(const uav_ass_styles *styles, const char *name, size_t n)
{
    if (!styles) return NULL;
    while (n > 0 && *name == '*') name++, n--; /* "*Default" in old scripts */
    for (int i = 0; i < styles->count; i++)
        if (strlen(styles->items[i].name) == n && strncasecmp(styles->items[i].name, name, n) == 0)
            return &styles->items[i];
    return NULL;
}

static state style_state(const uav_ass_style *style)
{
    state st = {0, 0, NO_COLOUR};
    if (style) {
        st.italic = style->italic;
        st.bold = style->bold;
        /* White is what the player draws anyway. */
        st.colour = style->colour == WHITE ? NO_COLOUR : (int)style->colour;
    }
    return st;
}

/* "&HAABBGGRR&", "&HBBGGRR", "H..." or a decimal number, to 0xRRGGBB. */
static int parse_colour(const char *p, const char *end, uint32_t *out)
{
    while (p < end && (*p == '&' || *p == ' ')) p++;
    int hex = 0;
    if (p < end && (*p == 'H' || *p == 'h')) hex = 1, p++;
    uint32_t v = 0;
    int digits = 0;
    for (; p < end; p++, digits++) {
        int c = (unsigned char)*p, d;
        if (isdigit(c)) d = c - '0';
        else if (hex && isxdigit(c)) d = tolower(c) - 'a' + 10;
        else break;
        v = hex ? v * 16 + (uint32_t)d : v * 10 + (uint32_t)d;
    }
    if (!digits) return 0;
    *out = ((v & 0xFF) << 16) | (v & 0xFF00) | ((v >> 16) & 0xFF);
    return 1;
}

static int tag_number(const char *p, const char *end, int *value)
{
    if (p >= end || !isdigit((unsigned char)*p)) return 0;
    *value = atoi(p);
    return 1;
}

/* One override block's tags, between '{' and '}'. */
static void apply_overrides(const char *p, const char *end, state *st, int *drawing, const state *base,
                            const uav_ass_styles *styles)
{
    while (p < end) {
        if (*p != '\\') { p++; continue; }
        const char *tag = ++p;
        while (p < end && *p != '\\') p++;
        /* tag .. p is one tag without its backslash; a parenthesised
         * argument may hold backslashes (\t(...)), which only split it. */
        int v;
        if (tag[0] == 'i' && tag + 1 <= p && tag_number(tag + 1, p, &v)) {
            st->italic = v != 0;
        } else if (tag[0] == 'b' && tag_number(tag + 1, p, &v)) {
            st->bold = v == 1 || v >= 600; /* \b1, or a weight */
        } else if ((tag[0] == 'c' && (tag + 1 == p || tag[1] == '&' || tag[1] == 'H')) ||
                   (tag[0] == '1' && tag + 1 < p && tag[1] == 'c')) {
            const char *arg = tag[0] == 'c' ? tag + 1 : tag + 2;
            uint32_t c;
            if (parse_colour(arg, p, &c)) st->colour = c == WHITE ? NO_COLOUR : (int)c;
            else st->colour = base->colour;
        } else if (tag[0] == 'r') {
            const uav_ass_style *named = tag + 1 < p ? find_style(styles, tag + 1, (size_t)(p - tag - 1)) : NULL;
            *st = named ? style_state(named) : *base;
        } else if (tag[0] == 'p' && tag_number(tag + 1, p, &v)) {
            *drawing = v > 0;
        }
    }
}

static void emit_colour_tag(uav_text *out, int colour)
{
    char tag[24];
    int n = snprintf(tag, sizeof tag, "<color=#%06X>", (unsigned)colour);
    uav_text_append(out, tag, (size_t)n);
}

/* Closes and opens tags so that text from here on carries `want`; tags
 * nest as <i><b><color>, so a change closes back to its level. */
static void switch_state(uav_text *out, state *shown, const state *want)
{
    int level = shown->italic != want->italic ? 0 : shown->bold != want->bold ? 1 : shown->colour != want->colour ? 2 : 3;
    if (level == 3) return;
    if (shown->colour != NO_COLOUR) uav_text_append(out, "</color>", 8);
    if (level <= 1 && shown->bold) uav_text_append(out, "</b>", 4);
    if (level == 0 && shown->italic) uav_text_append(out, "</i>", 4);
    if (level == 0 && want->italic) uav_text_append(out, "<i>", 3);
    if (level <= 1 && want->bold) uav_text_append(out, "<b>", 3);
    if (want->colour != NO_COLOUR) emit_colour_tag(out, want->colour);
    *shown = *want;
}

static void put(uav_text *out, state *shown, const state *st, const char *s, size_t n)
{
    switch_state(out, shown, st);
    uav_text_append(out, s, n);
}

void uav_ass_event_to_text(const char *event, const uav_ass_styles *styles, uav_text *out)
{
    /* ReadOrder, Layer, Style, Name, MarginL, MarginR, MarginV, Effect, Text */
    const char *p = event, *style_name = NULL;
    size_t style_len = 0;
    for (int field = 0; field < 8 && p; field++) {
        const char *comma = strchr(p, ',');
        if (field == 2 && comma) style_name = p, style_len = (size_t)(comma - p);
        p = comma ? comma + 1 : NULL;
    }
    if (!p) p = event; /* not an event line: take it all as text */

    const state base = style_state(style_name ? find_style(styles, style_name, style_len) : NULL);
    state st = base, shown = {0, 0, NO_COLOUR};
    int drawing = 0;
    size_t start = out->length;
    while (*p) {
        if (*p == '{') {
            const char *close = strchr(p, '}');
            if (close) {
                apply_overrides(p + 1, close, &st, &drawing, &base, styles);
                p = close + 1;
                continue;
            }
        }
        if (drawing) { p++; continue; }
        if (*p == '\\' && (p[1] == 'N' || p[1] == 'n' || p[1] == 'h')) {
            /* \N breaks the line; \n only does so in one wrap style, a space otherwise. */
            if (p[1] == 'N') put(out, &shown, &st, "\n", 1);
            else if (p[1] == 'n') put(out, &shown, &st, " ", 1);
            else put(out, &shown, &st, "\xC2\xA0", 2);
            p += 2;
            continue;
        }
        if (*p == '\r') { p++; continue; }
        size_t n = strcspn(p, "{\\\r");
        if (n == 0) n = 1; /* a lone backslash or an unclosed brace is text */
        put(out, &shown, &st, p, n);
        p += n;
    }
    state plain = {0, 0, NO_COLOUR};
    switch_state(out, &shown, &plain);
    /* Trailing line breaks only push the text up. */
    while (out->length > start && out->data[out->length - 1] == '\n') out->data[--out->length] = 0;
}

int uav_sub_ass_to_text(const char *event, char *buf, int size)
{
    if (!event) return AVERROR(EINVAL);
    uav_text out = {0};
    uav_ass_event_to_text(event, NULL, &out);
    int n = uav_copy_out(out.data ? out.data : "", out.length, buf, size);
    uav_text_free(&out);
    return n;
}

/* Index of `name` among the comma-separated names of a Format line. */
static int format_index(const char *format, const char *name)
{
    int index = 0;
    for (const char *p = format; *p;) {
        while (*p == ' ') p++;
        size_t n = strcspn(p, ",\r\n");
        size_t k = n;
        while (k > 0 && p[k - 1] == ' ') k--;
        if (k == strlen(name) && strncasecmp(p, name, k) == 0) return index;
        if (p[n] != ',') break;
        p += n + 1;
        index++;
    }
    return -1;
}

void uav_ass_styles_parse(uav_ass_styles *styles, const char *header)
{
    if (!header) return;
    int i_name = 0, i_colour = 3, i_bold = 7, i_italic = 8; /* the usual order */
    for (const char *line = header; *line;) {
        size_t n = strcspn(line, "\n");
        if (strncmp(line, "Format:", 7) == 0 && memchr(line, ',', n)) {
            char *format = strndup(line + 7, n - 7);
            if (format && format_index(format, "Name") >= 0) {
                i_name = format_index(format, "Name");
                i_colour = format_index(format, "PrimaryColour");
                i_bold = format_index(format, "Bold");
                i_italic = format_index(format, "Italic");
            }
            free(format);
        } else if (strncmp(line, "Style:", 6) == 0) {
            uav_ass_style *items = realloc(styles->items, sizeof *items * (size_t)(styles->count + 1));
            if (!items) return;
            styles->items = items;
            uav_ass_style *style = &items[styles->count++];
            *style = (uav_ass_style){.colour = WHITE};
            const char *f = line + 6, *end = line + n;
            for (int index = 0; f < end; index++) {
                while (f < end && *f == ' ') f++;
                const char *comma = memchr(f, ',', (size_t)(end - f));
                const char *fe = comma ? comma : end;
                if (index == i_name) {
                    size_t k = (size_t)(fe - f);
                    if (k >= sizeof style->name) k = sizeof style->name - 1;
                    memcpy(style->name, f, k);
                    style->name[k] = 0;
                } else if (index == i_colour) {
                    uint32_t c;
                    if (parse_colour(f, fe, &c)) style->colour = c;
                } else if (index == i_bold) {
                    style->bold = atoi(f) != 0;
                } else if (index == i_italic) {
                    style->italic = atoi(f) != 0;
                }
                f = fe + 1;
            }
        }
        line += n + (line[n] == '\n');
    }
}

void uav_ass_styles_free(uav_ass_styles *styles)
{
    free(styles->items);
    *styles = (uav_ass_styles){0};
}
