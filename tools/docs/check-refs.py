#!/usr/bin/env python3
"""Checks the file:line references of a Markdown page against a checkout of the repository.

A reference is a code span holding `path:line`, the path from the repository's root. The code span just before it
in the same paragraph, list item or table row names what stands on that line of code: a name (`ReadKeys`,
`Engine.RunFrame`) as a whole word as it is written, where some line of the file spells it so (a use); a qualified
name that no line spells out (`DealLedger.Buy`) by its declaration (`public DealResult Buy(`); any other text
(`"Garage_Keys"`, `m_Counter == BodySteps`) as it is written. A reference with no name before it must only exist.

    tools/docs/check-refs.py docs/ARCHITECTURE.md              # against this checkout
    tools/docs/check-refs.py docs/ARCHITECTURE.md --root DIR   # against another checkout of the same tree
    tools/docs/check-refs.py docs/ARCHITECTURE.md --fix        # move stale line numbers, then check again
    tools/docs/check-refs.py docs/ARCHITECTURE.md --list       # every reference beside the line it points at

--fix moves a reference whose line no longer holds its name to the line of code (not a comment) of the same file
that does; where several do, to the nearest one, said so in the output for a reader to confirm. Exit code 0 when
every reference holds.
"""
import argparse
import pathlib
import re
import sys

SPAN = re.compile(r"`([^`\n]+)`")
REF = re.compile(r"^((?:[\w.-]+/)*[\w.-]+\.\w+):(\d+)$")
DOTTED = re.compile(r"^[A-Za-z_][\w.]*(\(\))?$")
COMMENT = re.compile(r"^\s*(//|/\*|\*|#)")
NEW_ITEM = re.compile(r"^\s*(\||[-*] |\d+\. |#)")


def word(text):
    return re.compile(r"(?<![\w])" + re.escape(text) + r"(?![\w])")


def needle(name, code):
    """What must stand on the referenced line of <code>, and what a declaration of it looks like (or None)."""
    if not DOTTED.match(name):
        return re.compile(re.escape(name)), None
    dotted = name.removesuffix("()")
    whole = word(dotted)
    if "." in dotted and any(whole.search(line) for line in code):
        return whole, None
    last = dotted.split(".")[-1]
    if "." not in dotted:
        return word(last), None
    # A qualified name that no line spells out is named where it is declared: after a type or a keyword.
    return word(last), re.compile(r"(?:^|[\s(])(?!(?:return|await|throw|new|else|yield|in|is|as)\b)[\w<>\[\],?]+\s+"
                                  + re.escape(last) + r"(?![\w])")


def references(page_lines):
    """(page line index, span start, span end, path, line number, name or None) for every reference."""
    previous = None
    for index, text in enumerate(page_lines):
        if not text.strip() or NEW_ITEM.match(text):
            previous = None
        for match in SPAN.finditer(text):
            ref = REF.match(match.group(1))
            if ref:
                yield index, match.start(1), match.end(1), ref.group(1), int(ref.group(2)), previous
                previous = None  # each reference names its own line
            else:
                previous = match.group(1)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("page")
    parser.add_argument("--root", default=str(pathlib.Path(__file__).resolve().parents[2]))
    parser.add_argument("--fix", action="store_true")
    parser.add_argument("--list", action="store_true", help="print every reference beside the line it points at")
    args = parser.parse_args()

    root = pathlib.Path(args.root)
    page_path = pathlib.Path(args.page)
    page_lines = page_path.read_text(encoding="utf-8").split("\n")
    sources = {}
    problems = 0
    checked = 0
    edits = []  # (page line index, start, end, new text)

    for index, start, end, path, number, name in references(page_lines):
        checked += 1
        where = f"{page_path}:{index + 1}: `{path}:{number}`"
        if path not in sources:
            file = root / path
            sources[path] = file.read_text(encoding="utf-8").split("\n") if file.is_file() else None
        code = sources[path]
        if code is None:
            print(f"{where}: no such file")
            problems += 1
            continue
        pattern, declaration = needle(name, code) if name else (None, None)
        if args.list and 1 <= number <= len(code):
            print(f"{index + 1:4}  {name or '-':40.40}  {path.split('/')[-1]}:{number}  {code[number - 1].strip()[:100]}")
        def holds(line):
            return pattern.search(line) and (declaration is None or declaration.search(line))

        if 1 <= number <= len(code) and (pattern is None or holds(code[number - 1])):
            continue
        # Comment lines mention names without being where they are: a stale reference moves to code only.
        holding = [i + 1 for i, line in enumerate(code)
                   if pattern is not None and holds(line) and not COMMENT.match(line)]
        if not holding:
            print(f"{where}: `{name}` is on no line of the file" if pattern else f"{where}: the file has {len(code)} lines")
            problems += 1
            continue
        nearest = min(holding, key=lambda n: (abs(n - number), n))
        if args.fix:
            note = "" if len(holding) == 1 else f" (nearest of {len(holding)} lines holding it: confirm)"
            print(f"{where}: `{name}` moved to line {nearest}{note}")
            edits.append((index, start, end, f"{path}:{nearest}"))
        else:
            print(f"{where}: `{name}` is not on that line (it is on {', '.join(map(str, holding[:6]))})")
            problems += 1

    for index, start, end, text in sorted(edits, key=lambda e: (e[0], -e[1])):
        line = page_lines[index]
        page_lines[index] = line[:start] + text + line[end:]
    if edits:
        page_path.write_text("\n".join(page_lines), encoding="utf-8")

    print(f"{checked} references, {problems} wrong" + (f", {len(edits)} moved" if edits else ""))
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
