// Writes the game's icons into data/icons/ from the game-icons collection (CC BY 3.0).
//
//   mkdir -p /tmp/gi && cd /tmp/gi && npm pack @iconify-json/game-icons && tar xzf iconify-json-game-icons-*.tgz
//   node tools/icons/extract-icons.mjs /tmp/gi/package/icons.json
//
// Only the icons named in sources.json are written, one SVG each, white on transparent so the
// game can tint them. Icons the collection lacks (the hair styles) are drawn by hand in the same
// style and live in tools/icons/drawn/; they are copied as they are.
import { readFileSync, writeFileSync, mkdirSync, readdirSync, copyFileSync } from 'node:fs';
import { dirname, join } from 'node:path';
import { fileURLToPath } from 'node:url';

const here = dirname(fileURLToPath(import.meta.url));
const out = join(here, '..', '..', 'data', 'icons');
const packagePath = process.argv[2];
if (!packagePath) {
  console.error('usage: node tools/icons/extract-icons.mjs PATH/TO/package/icons.json');
  process.exit(2);
}
const set = JSON.parse(readFileSync(packagePath, 'utf8'));
const sources = JSON.parse(readFileSync(join(here, 'sources.json'), 'utf8'));
mkdirSync(out, { recursive: true });

let written = 0;
for (const [sprite, name] of Object.entries(sources)) {
  if (sprite.startsWith('_')) continue;
  const icon = set.icons[name] ?? set.icons[set.aliases?.[name]?.parent];
  if (!icon) {
    console.error(`${name} (for ${sprite}) is not in the collection`);
    process.exit(1);
  }
  const w = icon.width ?? set.width ?? 512, h = icon.height ?? set.height ?? 512;
  const body = icon.body.replaceAll('currentColor', '#fff');
  writeFileSync(join(out, `${sprite}.svg`),
    `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${w} ${h}" width="${w}" height="${h}"><!-- game-icons.net: ${name}, CC BY 3.0 -->${body}</svg>\n`);
  written++;
}
for (const f of readdirSync(join(here, 'drawn'))) {
  if (!f.endsWith('.svg')) continue;
  copyFileSync(join(here, 'drawn', f), join(out, f));
  written++;
}
console.log(`${written} icons written to ${out}`);
